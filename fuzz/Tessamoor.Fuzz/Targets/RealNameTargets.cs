using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using Tessamoor.Services.Hosting;
using Tessamoor.Services.RealName;

namespace Tessamoor.Fuzz.Targets;

/// <summary>
/// The verification endpoint's reading of a <c>POST /gss</c> body, from the form decode to the decision.
/// "gss-body" takes the raw form body; "gss-json" takes the decrypted request, encrypted and posted here with
/// the service's key so that mutations reach the request's parsing and the name and ID rules.
/// </summary>
internal static class RealNameTargets
{
    private const string FormType = "application/x-www-form-urlencoded";

    // Made at the first input: under an instrumented fuzzer no project code may run before the fuzzer's loop starts.
    private static readonly Lazy<(RealNameOptions Options, RealNameVerifier Verifier)> Service = new(() =>
    {
        var options = new RealNameOptions();
        return (options, new RealNameVerifier(options, NullLogger<RealNameVerifier>.Instance, () => new DateOnly(2026, 5, 15)));
    });

    private static RealNameOptions Options => Service.Value.Options;

    private static RealNameVerifier Verifier => Service.Value.Verifier;

    public static FuzzTarget Body { get; } = new(
        "gss-body",
        "the /gss form body: form decoding, the m and json_data fields, Base64, decryption",
        input => Decide(FormType, input.ToArray()),
        tree => tree.Files(tree.CorpusOf("gss-body"), ".txt"));

    public static FuzzTarget Request { get; } = new(
        "gss-json",
        "the decrypted /gss request: its JSON object, app_id, the name and the ID number rules",
        input => Decide(FormType, Encoding.ASCII.GetBytes(BodyFor(input))),
        tree => tree.Files(tree.CorpusOf("gss-json"), ".json"));

    private static string BodyFor(ReadOnlySpan<byte> json)
    {
        // Invalid UTF-8 stays as the replacement character, as a client's text would.
        var encrypted = Verifier.Cipher.Encrypt(Encoding.UTF8.GetString(json));
        return $"m={RealNameVerifier.MethodName}&json_data={Uri.EscapeDataString(encrypted)}";
    }

    private static void Decide(string contentType, byte[] body)
    {
        var http = new DefaultHttpContext();
        http.Request.Method = HttpMethods.Post;
        http.Request.ContentType = contentType;
        http.Request.ContentLength = body.Length;
        http.Request.Body = new MemoryStream(body);

        // Every reading ends in a reply code: no exception may reach the server's error page.
        var task = RealNameEndpoint.DecideAsync(http, Verifier, Options, NullLogger.Instance);
        task.GetAwaiter().GetResult();
    }
}
