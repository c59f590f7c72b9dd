/*
 * Checks how files below content/ are delivered: whole, in byte ranges, with the right content
 * type, and without folder listings. The tests share one TempContentFixture, whose client talks to
 * the server and whose Blob holds the expected bytes of blob.bin. They only send GET requests, so
 * they can share the folder without depending on their order.
 */
using System.Net;
using System.Net.Http.Headers;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Files;

public sealed class ContentFileTests(TempContentFixture fixture) : IClassFixture<TempContentFixture>
{
    [Fact]
    public async Task Whole_file_comes_with_its_length_so_downloads_can_show_progress()
    {
        // Reading only the headers first matters: once HttpClient has buffered a body it can work
        // out ContentLength itself, which would hide a server that sent none.
        using var response = await fixture.Client.GetAsync("content/Assets/blob.bin", HttpCompletionOption.ResponseHeadersRead);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(fixture.Blob.Length, response.Content.Headers.ContentLength);
        Assert.Equal(fixture.Blob, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Both ends of an HTTP range are inclusive: 0 to 0 is one byte, 100 to 199 is 100 bytes and
    /// 9,990 to 9,999 is ten. The last case needs a blob of at least 10,000 bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 199)]
    [InlineData(9_990, 9_999)]
    public async Task Byte_range_returns_exactly_those_bytes(int from, int to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "content/Assets/blob.bin");
        request.Headers.Range = new RangeHeaderValue(from, to);

        using var response = await fixture.Client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(to - from + 1, response.Content.Headers.ContentLength);
        Assert.Equal(from, response.Content.Headers.ContentRange?.From);
        Assert.Equal(to, response.Content.Headers.ContentRange?.To);
        Assert.Equal(fixture.Blob.Length, response.Content.Headers.ContentRange?.Length);
        // A C# range leaves out its end, so to + 1 is needed to include the last byte: 100..200
        // covers offsets 100 to 199.
        Assert.Equal(fixture.Blob[from..(to + 1)], body);
    }

    [Fact]
    public async Task Range_past_the_end_is_refused()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "content/Assets/blob.bin");
        // Offsets count from zero, so the blob's length is the first offset past its end and no
        // byte of this range exists.
        request.Headers.Range = new RangeHeaderValue(fixture.Blob.Length, fixture.Blob.Length + 10);

        using var response = await fixture.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    /// <summary>
    /// A null charset means the header must carry none, as for sound, pictures and raw bytes. The
    /// SVG image is text and declares utf-8.
    /// </summary>
    [Theory]
    [InlineData("content/Assets/level.json", "application/json", "utf-8")]
    [InlineData("content/Assets/Sounds/click.ogg", "audio/ogg", null)]
    [InlineData("content/Assets/art.svg", "image/svg+xml", "utf-8")]
    [InlineData("content/Assets/picture.png", "image/png", null)]
    [InlineData("content/Assets/blob.bin", "application/octet-stream", null)]
    public async Task Content_type_follows_the_extension(string path, string mediaType, string? charSet)
    {
        using var response = await fixture.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(charSet, response.Content.Headers.ContentType?.CharSet);
    }

    [Theory]
    [InlineData("content/Assets")]
    [InlineData("content/Assets/")]
    [InlineData("content/")]
    [InlineData("content/Assets/missing.bin")]
    public async Task Folders_and_missing_files_give_no_listing(string path)
    {
        using var response = await fixture.Client.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();

        // Either status is accepted, since the point is that nothing is served; the path in the
        // message tells which case failed.
        Assert.True(response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{path}: {response.StatusCode}");
        // Other tests here fetch both files from Assets, so they exist and their names would
        // appear in a listing of that folder.
        Assert.DoesNotContain("blob.bin", body, StringComparison.Ordinal);
        Assert.DoesNotContain("level.json", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Link_that_stays_inside_the_folder_is_served()
    {
        var body = await fixture.Client.GetStringAsync("content/Assets/link-in.json");

        // The expected text shows that the link was followed to its target's content.
        // PathTraversalTests covers links that lead out of the folder.
        Assert.Equal("{\"level\":1}", body);
    }
}
