namespace Tessamoor.Game.Services;

/// <summary>Sends an HTTP form POST; the seam that lets the verification run over any transport.</summary>
public interface IFormPoster
{
    /// <summary>Completes with the outcome; network errors and error statuses are outcomes, not exceptions.</summary>
    /// <exception cref="OperationCanceledException">The caller cancelled.</exception>
    Task<FormPostResult> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellation);
}

/// <summary>The body of a successful transfer, or what went wrong.</summary>
public sealed record FormPostResult(bool Succeeded, string Body, string? Error)
{
    public static FormPostResult Success(string body) => new(true, body, null);

    public static FormPostResult Failure(string error) => new(false, string.Empty, error);
}
