/*
 * Looks up a file's extension in the ASP.NET Core table, extended once with two audio types, and
 * adds a charset to textual results.
 */
using Microsoft.AspNetCore.StaticFiles;

namespace Tessamoor.Services.Files;

/// <summary>Content types by file extension; text is always declared UTF-8.</summary>
internal static class ContentTypes
{
    private const string Fallback = "application/octet-stream";

    private static readonly FileExtensionContentTypeProvider Provider = CreateProvider();

    public static string For(string path)
    {
        if (!Provider.TryGetContentType(path, out var type))
        {
            return Fallback;
        }

        // The listed types are text without the text/ prefix. So "text/html" gains the charset,
        // while "image/png" is returned unchanged.
        var isText = type.StartsWith("text/", StringComparison.Ordinal)
            || type is "application/json" or "application/javascript" or "image/svg+xml";
        return isText ? type + "; charset=utf-8" : type;
    }

    private static FileExtensionContentTypeProvider CreateProvider()
    {
        var provider = new FileExtensionContentTypeProvider();
        // The indexer adds or replaces, so an extension already in the default table does not
        // throw.
        provider.Mappings[".ogg"] = "audio/ogg";
        provider.Mappings[".wav"] = "audio/wav";
        return provider;
    }
}
