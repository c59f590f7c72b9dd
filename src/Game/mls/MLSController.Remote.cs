using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Mls;

/// <summary>The remote-asset step: the published text tables are merged into the table.</summary>
public sealed partial class MLSController : IRemoteAssetsContainer
{
    /// <summary>True once, when the published tables are merged (at once for late subscribers), then completion.</summary>
    public static IObservable<bool> OnInitFinish => onInitFinish.Stream;

    [NonSerialized]
    private readonly HashSet<string> _mergedRemoteTables = new(StringComparer.Ordinal);

    // Kept so that a change of language can build the table again with them.
    [NonSerialized]
    private readonly List<MLSController_Remote> _mergedRemotes = [];

    /// <summary>
    /// Starts every load at once and merges each as it arrives; yields one unit when all are merged. A load or merge
    /// that fails ends the stream with its error and <see cref="OnInitFinish"/> stays false.
    /// </summary>
    public IObservable<Unit> LoadRemoteAssets()
    {
        var currentIndex = Languages.ToList().IndexOf(currentCulture);
        var outcome = new AsyncSubject<Unit>();
        remoteAssets
            .Select(reference => reference.LoadAssetAsync().Take(1).Do(remote =>
            {
                // A retry of the start-up stage loads every table again; one merged before must not be added twice.
                if (!_mergedRemoteTables.Contains(reference.key))
                {
                    Merge(remote, currentIndex);
                    _mergedRemoteTables.Add(reference.key);
                    _mergedRemotes.Add(remote);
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

    private void Merge(MLSController_Remote remote, int currentIndex)
    {
        foreach (var table in remote.targetExcels)
        {
            AddRows(table, currentIndex);
        }
    }
}
