using System.Reactive;

namespace Tessamoor.Game.Core;

/// <summary>A manager whose catalogue published content can extend; the stream ends when the merged data is ready.</summary>
public interface IRemoteAssetsContainer
{
    IObservable<Unit> LoadRemoteAssets();
}
