using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Sound;

/// <summary>The remote-asset step: the published catalogue parts are appended to the working catalogue.</summary>
public sealed partial class SoundManager : IRemoteAssetsContainer
{
    /// <summary>True once, when the published parts are merged (at once for late subscribers), then completion.</summary>
    public static IObservable<bool> OnInitFinish => onInitFinish.Stream;

    [NonSerialized]
    private readonly HashSet<string> _mergedRemoteParts = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts every load at once and appends each part as it arrives; yields one unit when all are merged. A failed
    /// load ends the stream with its error and the catalogue stays unfinished.
    /// </summary>
    public IObservable<Unit> LoadRemoteAssets()
    {
        var outcome = new AsyncSubject<Unit>();
        remoteAssets
            .Select(reference => reference.LoadAssetAsync().Take(1).Do(part =>
            {
                // A retry of the start-up stage loads every part again; a part appended before stays appended once.
                if (_mergedRemoteParts.Add(reference.key))
                {
                    SoundList.AddRange(part.RemoteSoundList);
                }
            }))
            .Merge()
            .Subscribe(
                _ => { },
                outcome.OnError,
                () =>
                {
                    onInitFinish.SetReady();
                    outcome.OnNext(Unit.Default);
                    outcome.OnCompleted();
                });
        return outcome.AsObservable();
    }
}
