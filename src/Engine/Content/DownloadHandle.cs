using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Content;

/// <summary>Bytes of a download so far, the total, and the fraction done (0 to 1).</summary>
public readonly record struct DownloadStatus(long DownloadedBytes, long TotalBytes, float Percent, bool IsDone);

/// <summary>A download of content into the cache; its result is the number of bytes downloaded.</summary>
public sealed class DownloadHandle : OperationHandle<long>
{
    private readonly GameLoop _loop;
    private long _downloaded;
    private long _total;

    internal DownloadHandle(GameLoop loop)
    {
        _loop = loop;
    }

    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    public long TotalBytes => Interlocked.Read(ref _total);

    public override float PercentComplete => GetDownloadStatus().Percent;

    public DownloadStatus GetDownloadStatus()
    {
        var total = TotalBytes;
        var done = DownloadedBytes;
        var percent = total > 0 ? Math.Clamp((float)((double)done / total), 0f, 1f) : IsDone ? 1f : 0f;
        if (Status == OperationStatus.Succeeded)
        {
            percent = 1f;
        }

        return new DownloadStatus(done, total, percent, IsDone);
    }

    /// <summary>The status once per frame (after Update) until done, then the final status and completion.</summary>
    public IObservable<DownloadStatus> Progress => Observable.Create<DownloadStatus>(observer =>
    {
        if (IsDone)
        {
            observer.OnNext(GetDownloadStatus());
            observer.OnCompleted();
            return Disposable.Empty;
        }

        var frames = _loop.EveryUpdate.Subscribe(_ => observer.OnNext(GetDownloadStatus()));
        void Finish(OperationHandle<long> handle)
        {
            frames.Dispose();
            observer.OnNext(GetDownloadStatus());
            observer.OnCompleted();
        }

        Completed += Finish;
        return Disposable.Create(() =>
        {
            frames.Dispose();
            Completed -= Finish;
        });
    });

    // Called from download threads.
    internal void AddBytes(long count) => Interlocked.Add(ref _downloaded, count);

    internal void SetTotal(long total) => Interlocked.Exchange(ref _total, total);
}
