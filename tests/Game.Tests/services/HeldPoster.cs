using Tessamoor.Game.Services;

namespace Tessamoor.Game.Tests.Services;

/// <summary>Holds each request until the test answers it, ignoring cancellation, as a late reply would arrive.</summary>
public sealed class HeldPoster : IFormPoster
{
    private readonly TaskCompletionSource<FormPostResult> _reply = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Requests { get; private set; }

    public Task<FormPostResult> PostAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancellation)
    {
        Requests++;
        return _reply.Task;
    }

    public void Answer(FormPostResult result) => _reply.SetResult(result);
}
