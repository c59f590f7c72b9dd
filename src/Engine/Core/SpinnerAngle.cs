using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>
/// Where a spinner keeps the angle it turns a transform by, so a drawer can read the angle each frame without the
/// transform. It holds while the transform's draw watch has not marked (see <see cref="Transform.WatchDrawChanges"/>):
/// the spinner stopping or moving its entry marks it.
/// </summary>
public readonly struct SpinnerAngle
{
    private readonly SpinnerBatch? _batch;
    private readonly int _slot;

    internal SpinnerAngle(SpinnerBatch batch, int slot)
    {
        _batch = batch;
        _slot = slot;
    }

    /// <summary>The angle now, in radians; zero for the default value.</summary>
    public float Radians => _batch?.RadiansAt(_slot) ?? 0f;
}
