/*
 * Checks at two levels that a path cannot lead out of the content folder. The HTTP tests send
 * hostile targets to the fixture's server and search the reply for the marker of a secret file
 * kept outside. The resolver tests call SafeFileResolver on the same content root and tell apart
 * Rejected, NotFound and Found. Links are tried at both levels, because their paths look harmless
 * until they are followed.
 */
using System.Net;
using Tessamoor.Services.Files;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Files;

public sealed class PathTraversalTests(TempContentFixture fixture) : IClassFixture<TempContentFixture>
{
    [Theory]
    [InlineData("/content/../outside/secret.txt")]
    [InlineData("/content/../../outside/secret.txt")]
    [InlineData("/content/Assets/../../outside/secret.txt")]
    [InlineData("/content/%2e%2e/outside/secret.txt")]
    [InlineData("/content/%2e%2e%2foutside%2fsecret.txt")]
    [InlineData("/content/..%2Foutside%2Fsecret.txt")]
    [InlineData("/content/..%5Coutside%5Csecret.txt")]
    [InlineData("/content/..\\outside\\secret.txt")]
    [InlineData("/../outside/secret.txt")]
    [InlineData("/%2e%2e/outside/secret.txt")]
    [InlineData("/content/Assets/link-out.txt")]
    [InlineData("/content/Assets/dir-out/secret.txt")]
    public async Task Request_paths_never_reach_a_file_outside_the_folder(string target)
    {
        // System.Uri folds dot segments before a request is sent, so an ordinary HttpClient call
        // would not carry these targets as written.
        var (status, body) = await RawHttp.GetAsync(fixture.Services.BaseAddress, target);

        Assert.NotEqual(200, status);
        Assert.DoesNotContain(TempContentFixture.SecretMarker, body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Absolute_path_after_the_prefix_is_not_read()
    {
        // The path is tried with plain slashes and fully escaped. For /tmp/x the targets are
        // /content//tmp/x and /content/%2Ftmp%2Fx; the Replace gives Windows paths forward
        // slashes.
        var target = "/content/" + fixture.SecretPath.Replace('\\', '/');
        var encoded = "/content/" + Uri.EscapeDataString(fixture.SecretPath);

        foreach (var t in new[] { target, encoded })
        {
            var (status, body) = await RawHttp.GetAsync(fixture.Services.BaseAddress, t);
            Assert.NotEqual(200, status);
            Assert.DoesNotContain(TempContentFixture.SecretMarker, body, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Rejection_is_a_client_error_and_not_a_crash()
    {
        using var response = await fixture.Client.GetAsync("content/Assets/link-out.txt");

        // The link lies inside the folder under a well-formed path, so the refusal comes from
        // where it leads, and it has to be 400 rather than a server error.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    // Below the HTTP layer, which already folds dot segments, the resolver must refuse on its own.
    [Theory]
    [InlineData("../outside/secret.txt")]
    [InlineData("Assets/../../outside/secret.txt")]
    [InlineData("./Assets/level.json")]
    [InlineData("Assets//level.json")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\outside\\secret.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Assets/level.json\0.png")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Assets/link-out.txt")]
    [InlineData("Assets/dir-out/secret.txt")]
    public void Resolver_rejects_paths_that_are_malformed_or_leave_the_folder(string? path)
    {
        var resolver = new SafeFileResolver(fixture.ContentRoot);

        var lookup = resolver.Resolve(path, out var fullPath);

        // Some of these paths, such as ./Assets/level.json and Assets//level.json, would stay
        // inside the folder. They are still rejected, not tidied up and then served.
        Assert.Equal(FileLookup.Rejected, lookup);
        Assert.Equal(string.Empty, fullPath);
    }

    [Fact]
    public void Resolver_rejects_the_absolute_path_of_a_real_file()
    {
        var resolver = new SafeFileResolver(fixture.ContentRoot);

        // The file exists, so the result cannot be explained by a missing file: the absolute form
        // itself has to be refused.
        Assert.Equal(FileLookup.Rejected, resolver.Resolve(fixture.SecretPath, out _));
    }

    /// <summary>
    /// A well-formed path with nothing to serve is NotFound, not Rejected, and a folder such as
    /// Assets counts as nothing to serve.
    /// </summary>
    [Theory]
    [InlineData("Assets/level.json", nameof(FileLookup.Found))]
    [InlineData("Assets/link-in.json", nameof(FileLookup.Found))]
    [InlineData("Assets/nothing.json", nameof(FileLookup.NotFound))]
    [InlineData("Assets", nameof(FileLookup.NotFound))]
    public void Resolver_finds_only_regular_files_inside(string path, string expectedLookup)
    {
        var expected = Enum.Parse<FileLookup>(expectedLookup);
        var resolver = new SafeFileResolver(fixture.ContentRoot);

        var lookup = resolver.Resolve(path, out var fullPath);

        Assert.Equal(expected, lookup);
        if (expected == FileLookup.Found)
        {
            // The separator is part of the prefix so that a sibling does not pass: with root
            // /tmp/content, the path /tmp/content-old/a would match the bare root. Root must
            // therefore not end in a separator itself.
            Assert.StartsWith(resolver.Root + Path.DirectorySeparatorChar, fullPath, StringComparison.Ordinal);
        }
    }
}
