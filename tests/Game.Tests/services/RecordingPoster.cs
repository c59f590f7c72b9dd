using Tessamoor.Game.Save;
using Tessamoor.Game.Services;

namespace Tessamoor.Game.Tests.Services;

/// <summary>Counts and keeps the requests; forwards them to a real transport or answers with a fixed result.</summary>
public sealed class RecordingPoster : IFormPoster
{
    private readonly IFormPoster? _inner;
    private readonly FormPostResult? _answer;

    private RecordingPoster(IFormPoster? inner, FormPostResult? answer)
    {
        _inner = inner;
        _answer = answer;
    }

    public List<(Uri Address, IReadOnlyList<KeyValuePair<string, string>> Fields)> Requests { get; } = [];

    public static RecordingPoster OverHttp(Engine.Net.HttpService http) => new(new LoopHttpFormPoster(http), null);

    public static RecordingPoster Answering(FormPostResult answer) => new(null, answer);

    /// <summary>Answers with the reply JSON encrypted under the default key, as the service would.</summary>
    public static RecordingPoster AnsweringJson(string replyJson) =>
        Answering(FormPostResult.Success(AESEncrypt.Encrypt(replyJson, RealNameSettings.DefaultKey)));

    public Task<FormPostResult> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellation)
    {
        lock (Requests)
        {
            Requests.Add((address, fields));
        }

        return _inner is null ? Task.FromResult(_answer!) : _inner.PostAsync(address, fields, cancellation);
    }

    /// <summary>The request JSON of the one request sent, decrypted.</summary>
    public string SentJson()
    {
        var (_, fields) = Assert.Single(Requests);
        return AESEncrypt.Decrypt(fields.Single(f => f.Key == "json_data").Value, RealNameSettings.DefaultKey);
    }
}
