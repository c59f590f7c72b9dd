/*
 * Checks the shipped static files as a client receives them, so that a bad edit to the remote
 * configuration or the legal pages fails here. The tests fetch the files through the shared
 * ServicesFixture client and inspect status, headers and content. The last one compares the two
 * addresses under which the same page is served.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Files;

/// <summary>The files the repository ships for the static file host, served from the default content folder.</summary>
public sealed class RemoteFilesTests(ServicesFixture fixture) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task Remote_configuration_has_a_default_channel_with_the_four_settings_the_game_reads()
    {
        using var response = await fixture.Client.GetAsync("game/tessamoor/1.0.json");
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(body);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.True(json.RootElement.TryGetProperty("default", out _));
        // Every top-level property is taken as a channel, default included, so a newly added
        // channel must carry the four settings as well.
        foreach (var channel in json.RootElement.EnumerateObject())
        {
            var settings = channel.Value;
            // GetProperty throws when the setting is missing, and TryGetInt32 returns false for a
            // number such as 1.5, so both cases fail the test. The value must be above zero,
            // whereas rewarddelay below may be zero.
            Assert.True(settings.GetProperty("wrong").TryGetInt32(out var wrong), channel.Name);
            Assert.True(wrong > 0, channel.Name);
            // JsonValueKind has no single boolean kind, so true and false are matched separately;
            // a string such as "true" fails.
            Assert.True(settings.GetProperty("wrongfunction").ValueKind is JsonValueKind.True or JsonValueKind.False, channel.Name);
            Assert.True(settings.GetProperty("fcm").ValueKind is JsonValueKind.True or JsonValueKind.False, channel.Name);
            Assert.True(settings.GetProperty("rewarddelay").TryGetSingle(out var delay) && delay >= 0, channel.Name);
        }
    }

    [Theory]
    [InlineData("yinsi.htm", "隐私政策")]
    [InlineData("useragreement.htm", "用户协议")]
    public async Task Legal_pages_are_chinese_html_declared_and_encoded_as_utf8(string path, string title)
    {
        using var response = await fixture.Client.GetAsync(path);
        var bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        // The strict decoder throws on invalid bytes. Encoding.UTF8 would replace them with
        // U+FFFD, and a wrongly encoded page could pass.
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        Assert.Contains("<meta charset=\"utf-8\">", text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains($"<title>Tessamoor {title}</title>", text, StringComparison.Ordinal);
        // Counts characters from U+4E00 to U+9FA5, which leaves out Latin text, markup and Chinese
        // punctuation. At 500 the page still fails; 501 is the least that passes.
        var ideographs = text.Count(c => c is >= '\u4E00' and <= '\u9FA5');
        Assert.True(ideographs > 500, $"{path} holds only {ideographs} Chinese characters.");
    }

    [Fact]
    public async Task Remote_files_are_also_reachable_as_content()
    {
        var direct = await fixture.Client.GetByteArrayAsync("yinsi.htm");
        var asContent = await fixture.Client.GetByteArrayAsync("content/remote/yinsi.htm");

        // The bytes are compared, not decoded text, so a difference in encoding or line endings
        // between the two routes would show.
        Assert.Equal(direct, asContent);
    }
}
