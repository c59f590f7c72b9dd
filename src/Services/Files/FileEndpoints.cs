using Microsoft.Extensions.Logging;
using Tessamoor.Services.Faults;

namespace Tessamoor.Services.Files;

/// <summary>
/// The static file host (remote configuration and legal pages at the root) and the downloadable
/// content under <c>/content/</c>. Answers carry Content-Length and honour byte ranges so a
/// download can show its progress and resume.
/// </summary>
internal static class FileEndpoints
{
    public const string ContentPrefix = "/content";

    public static void Map(IEndpointRouteBuilder app, SafeFileResolver remoteFiles, SafeFileResolver content)
    {
        app.MapGet(ContentPrefix + "/{**path}", (string? path, ILogger<SafeFileResolver> logger) => Serve(content, path, logger))
            .AddEndpointFilter(new FaultFilter(ServiceEndpoint.Content));
        app.MapGet("/{**path}", (string? path, ILogger<SafeFileResolver> logger) => Serve(remoteFiles, path, logger))
            .AddEndpointFilter(new FaultFilter(ServiceEndpoint.RemoteFiles));
    }

    private static IResult Serve(SafeFileResolver files, string? path, ILogger logger)
    {
        switch (files.Resolve(path, out var fullPath))
        {
            case FileLookup.Found:
                return Results.File(fullPath, ContentTypes.For(fullPath), lastModified: File.GetLastWriteTimeUtc(fullPath), enableRangeProcessing: true);
            case FileLookup.Rejected:
                logger.LogWarning("Refused a file request whose path is malformed or leaves {Root}", files.Root);
                return Results.BadRequest();
            default:
                return Results.NotFound();
        }
    }
}
