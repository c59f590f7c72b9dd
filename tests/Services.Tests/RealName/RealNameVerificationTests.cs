/*
 * Sends verification requests to a running server and checks the HTTP status and the code inside
 * the encrypted reply. Most tests share the server of ServicesFixture through one RealNameClient,
 * which encrypts the request, posts it and decrypts the answer. A refused name, id number,
 * application or form is reported by the code, with status 200 wherever the status is checked;
 * only an oversized body changes the status, to 413. The log test starts its own server, because
 * it needs its own log provider and minimum level.
 */
using Microsoft.Extensions.Logging;
using System.Net;
using System.Text;
using Tessamoor.Services.RealName;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.RealName;

public sealed class RealNameVerificationTests(ServicesFixture fixture) : IClassFixture<ServicesFixture>
{
    private const string Name = "李明";

    private readonly RealNameClient _client = new(fixture.Client);

    /// <summary>
    /// The rows cover the edges of what must pass: 29 February 2000, a leap day because 2000
    /// divides by 400, a birth date in 1900, and a check character X in either case.
    /// </summary>
    public static TheoryData<string> ValidIds => new()
    {
        TestIdNumbers.Make("11", "19900307"),
        TestIdNumbers.Make("65", "20000229", 512),
        TestIdNumbers.Make("44", "19000101", 0),
        // Minors are verified too; the game applies the play-time rule from the birth date.
        TestIdNumbers.Make("32", "20150101"),
        TestIdNumbers.MakeWithCheckX("51", "19851120"),
        TestIdNumbers.MakeWithCheckX("51", "19851120").ToUpperInvariant(),
    };

    [Theory]
    [MemberData(nameof(ValidIds))]
    public async Task Valid_name_and_id_answer_code_zero_encrypted_under_the_key(string id)
    {
        var reply = await _client.VerifyAsync(Name, id);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // A code can only be read if the body decrypts under the default key, so this also proves
        // that the reply was encrypted under it.
        Assert.Equal((int)RealNameReplyCode.Success, reply.Code);
    }

    /// <summary>
    /// Each row is meant to fail for one reason, named in its first value. The rows with a trailing
    /// space, a letter inside, a misplaced x and full-width digits keep the length at 18, so a
    /// length check alone does not catch them. Full-width digits count as digits for char.IsDigit,
    /// so the check has to accept ASCII digits only.
    /// </summary>
    public static TheoryData<string, string> InvalidIds => new()
    {
        { "wrong check character", TestIdNumbers.WithWrongCheck(TestIdNumbers.Make("11", "19900307")) },
        { "month 13", TestIdNumbers.Make("11", "19901307") },
        { "30 February", TestIdNumbers.Make("11", "19900230") },
        { "29 February of a common year", TestIdNumbers.Make("11", "19990229") },
        { "year zero", TestIdNumbers.Make("11", "00000101") },
        { "unknown region", TestIdNumbers.Make("99", "19900307") },
        { "region starting with zero", TestIdNumbers.Make("01", "19900307") },
        { "17 characters", TestIdNumbers.Make("11", "19900307")[..17] },
        { "19 characters", TestIdNumbers.Make("11", "19900307") + "1" },
        { "trailing space", TestIdNumbers.Make("11", "19900307")[..17] + " " },
        { "letter inside", "11010119a00307123" + "4" },
        { "x not at the end", "1101011990030712x" + "4" },
        { "full-width digits", "１１０１０１１９９００３０７１２３４" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(InvalidIds))]
    public async Task Invalid_id_number_answers_its_failure_code(string why, string id)
    {
        var reply = await _client.VerifyAsync(Name, id);

        // Assert.True is used in place of Assert.Equal because it takes a message, which puts the
        // reason for the row in the failure text.
        Assert.True(reply.Status == HttpStatusCode.OK, why);
        Assert.True(reply.Code == (int)RealNameReplyCode.InvalidIdNumber, $"{why}: code {reply.Code}");
    }

    /// <summary>
    /// The last two rows lie just outside the accepted range U+4E00 to U+9FA5: U+3400 is below it
    /// and U+9FA6 is one past its end. The quote and backslash rows also show that characters which
    /// JSON has to escape arrive as part of the name and are refused there, not as a malformed
    /// request.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Li Ming")]
    [InlineData("李明1")]
    [InlineData("李 明")]
    [InlineData("李·明")]
    [InlineData("\"李明")]
    [InlineData("李明\\")]
    [InlineData("㐀明")]
    [InlineData("李明\u9FA6")]
    public async Task Invalid_name_answers_its_failure_code(string name)
    {
        var reply = await _client.VerifyAsync(name, TestIdNumbers.Make("11", "19900307"));

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal((int)RealNameReplyCode.InvalidName, reply.Code);
    }

    /// <summary>
    /// U+4E00 and U+9FA5 are the first and last accepted characters, the counterpart of the U+9FA6
    /// row above. The first row also shows that a name of one character is enough.
    /// </summary>
    [Theory]
    [InlineData("\u4E00")]
    [InlineData("\u9FA5\u4E00")]
    [InlineData("欧阳娜娜")]
    public async Task Names_at_the_edges_of_the_ideograph_range_pass(string name)
    {
        var reply = await _client.VerifyAsync(name, TestIdNumbers.Make("11", "19900307"));

        Assert.Equal((int)RealNameReplyCode.Success, reply.Code);
    }

    [Fact]
    public async Task Other_application_id_is_refused()
    {
        // Name, id number and key are all good, so the application id is the only possible cause
        // of the refusal.
        var json = RealNameClient.RequestJson(Name, TestIdNumbers.Make("11", "19900307"), appId: "000000000000000000000000");

        var reply = await _client.PostFormAsync(new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt(json) });

        Assert.Equal((int)RealNameReplyCode.UnknownApplication, reply.Code);
    }

    /// <summary>
    /// Each form breaks one step of reading a request: the fields, the Base64, the decryption, the
    /// JSON or the types of its values. Ten bytes are not a whole 16-byte AES block, so that row
    /// fails before any text comes out. The other key is 16 bytes long and so usable by AES, which
    /// makes it the wrong key and not an invalid one.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>> MalformedForms
    {
        get
        {
            var valid = RealNameClient.RequestJson(Name, TestIdNumbers.Make("11", "19900307"));
            return new()
            {
                { "json_data is not Base64", new() { ["m"] = "rna", ["json_data"] = "not base64 at all!" } },
                { "Base64 of a partial block", new() { ["m"] = "rna", ["json_data"] = Convert.ToBase64String(new byte[10]) } },
                { "encrypted under another key", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt(valid, "another-key-0016") } },
                { "decrypts to text that is not JSON", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt("{\"app_id\":") } },
                { "decrypts to a JSON array", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt("[1,2]") } },
                { "real_name missing", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt(valid.Replace("\"real_name\"", "\"name\"", StringComparison.Ordinal)) } },
                { "id_card missing", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt(valid.Replace("\"id_card\"", "\"card\"", StringComparison.Ordinal)) } },
                { "id_card a number", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt("{\"app_id\":\"7e55a3007a6e0c1d2b3f4a50\",\"real_name\":\"李明\",\"id_card\":110101199003071234}") } },
                { "wrong m", new() { ["m"] = "login", ["json_data"] = RealNameClient.Encrypt(valid) } },
                { "m missing", new() { ["json_data"] = RealNameClient.Encrypt(valid) } },
                { "json_data missing", new() { ["m"] = "rna" } },
                { "json_data empty", new() { ["m"] = "rna", ["json_data"] = "" } },
                { "real_name escapes half a surrogate pair", new() { ["m"] = "rna", ["json_data"] = RealNameClient.Encrypt(System.Text.RegularExpressions.Regex.Replace(valid, "\"real_name\":\"[^\"]*\"", "\"real_name\":\"\\ud800\"")) } },
            };
        }
    }

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public async Task Malformed_requests_answer_a_failure_code_not_an_error(string why, Dictionary<string, string> form)
    {
        var reply = await _client.PostFormAsync(form);

        Assert.True(reply.Status == HttpStatusCode.OK, $"{why}: {reply.Status}");
        Assert.True(reply.Code == (int)RealNameReplyCode.MalformedRequest, $"{why}: code {reply.Code}");
    }

    [Fact]
    public async Task Body_that_is_not_a_form_answers_a_failure_code()
    {
        using var content = new StringContent("{\"m\":\"rna\"}", Encoding.UTF8, "application/json");

        var reply = await _client.PostAsync(content);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal((int)RealNameReplyCode.MalformedRequest, reply.Code);
    }

    [Fact]
    public async Task Repeated_field_is_not_taken_as_either_value()
    {
        // Both copies hold the same valid value, so the refusal can only come from the repetition.
        // The body is written by hand because a dictionary cannot hold a key twice, and the value
        // is escaped because a plain + from Base64 would be read as a space.
        var valid = RealNameClient.Encrypt(RealNameClient.RequestJson(Name, TestIdNumbers.Make("11", "19900307")));
        using var content = new StringContent(
            "m=rna&json_data=" + Uri.EscapeDataString(valid) + "&json_data=" + Uri.EscapeDataString(valid),
            Encoding.ASCII,
            "application/x-www-form-urlencoded");

        var reply = await _client.PostAsync(content);

        Assert.Equal((int)RealNameReplyCode.MalformedRequest, reply.Code);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Body_over_the_limit_answers_413_with_a_failure_code(bool chunked)
    {
        // With the 16 characters before it, the padding makes a body of 8208 bytes.
        // Body_just_under_the_limit_is_read sends 4096 and passes, so the limit lies between the
        // two.
        var padding = new string('A', 8 * 1024);
        using var content = new StringContent("m=rna&json_data=" + padding, Encoding.ASCII, "application/x-www-form-urlencoded");
        if (chunked)
        {
            // Without a length the limit must still hold while the body is read.
            content.Headers.ContentLength = null;
        }

        // The chunked flag belongs to the request's headers, not to the content, so the request is
        // built here and not through PostAsync.
        using var request = new HttpRequestMessage(HttpMethod.Post, "gss") { Content = content };
        request.Headers.TransferEncodingChunked = chunked;
        using var response = await fixture.Client.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // Even this early refusal has an encrypted body, so the game can read its code like that
        // of any other reply.
        Assert.Contains("\"code\":" + (int)RealNameReplyCode.RequestTooLarge, RealNameClient.Decrypt(body), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Body_just_under_the_limit_is_read()
    {
        var json = RealNameClient.Encrypt(RealNameClient.RequestJson(Name, TestIdNumbers.Make("11", "19900307")));
        var form = "m=rna&json_data=" + Uri.EscapeDataString(json) + "&pad=";
        // All characters are ASCII, so string length equals byte count and the padding brings the
        // body to exactly 4096 bytes. The extra pad field must not make the form malformed.
        using var content = new StringContent(form + new string('A', 4096 - form.Length), Encoding.ASCII, "application/x-www-form-urlencoded");

        var reply = await _client.PostAsync(content);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal((int)RealNameReplyCode.Success, reply.Code);
    }

    [Fact]
    public async Task Neither_name_nor_id_number_appears_in_any_log_line()
    {
        // This name differs from the one the other tests use, and the three calls below take three
        // paths: success, a refused id number and a refused name.
        const string name = "赵钱孙";
        var valid = TestIdNumbers.Make("37", "19770412", 808);
        var invalid = TestIdNumbers.WithWrongCheck(TestIdNumbers.Make("37", "19770412", 909));

        // Successes log only at debug level; this test wants every line there is.
        var log = new CapturedLog();
        var (services, _) = await TestServices.StartAsync(options => options.ConfigureLogging = logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Debug));
        await using var running = services;
        using var http = TestServices.ClientFor(services);
        var client = new RealNameClient(http);
        await client.VerifyAsync(name, valid);
        await client.VerifyAsync(name, invalid);
        // The refused name still contains the original one, so the search below would find it if
        // the refusal logged it.
        await client.VerifyAsync(name + "x", valid);

        var lines = log.Lines;
        // These two checks prove that the success and a refusal were logged; with an empty log the
        // loop below would pass without testing anything.
        Assert.Contains(lines, l => l.Contains("Real-name verification passed", StringComparison.Ordinal));
        // The code may stand in the message text or only among the state values, which CapturedLog
        // writes as Code=1004.
        Assert.Contains(lines, l => l.Contains("code 1004", StringComparison.Ordinal) || l.Contains("Code=1004", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            Assert.DoesNotContain(name, line, StringComparison.Ordinal);
            // Leaving out the last character also catches a line that holds the number without its
            // check character.
            Assert.DoesNotContain(valid[..17], line, StringComparison.Ordinal);
            Assert.DoesNotContain(invalid[..17], line, StringComparison.Ordinal);
            Assert.DoesNotContain(RealNameClient.DefaultKey, line, StringComparison.Ordinal);
        }
    }
}
