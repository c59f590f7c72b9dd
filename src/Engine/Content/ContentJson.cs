using System.Text.Json;

namespace Tessamoor.Engine.Content;

/// <summary>The one set of JSON reading rules for content: comments allowed for authors, nothing else lax.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };
}
