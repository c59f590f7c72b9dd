using System.Numerics;
using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>
/// The pieces of other subsystems that nodes and actions call, reached through small interfaces so the flow engine
/// stands on its own. The game installs them at start; each is null until then.
/// </summary>
public static class FlowServices
{
    static FlowServices()
    {
        StaticState.Register(nameof(FlowServices), static () =>
        {
            EffectSounds = null;
            OutOfSceneMover = null;
            ButtonClickEffects = null;
        });
    }

    public static IEffectSoundPlayer? EffectSounds { get; set; }

    public static IOutOfSceneMover? OutOfSceneMover { get; set; }

    public static IButtonClickEffects? ButtonClickEffects { get; set; }
}

/// <summary>An object's show and hide animation: the stream plays it and ends when it is done.</summary>
public interface IActivationAnimation
{
    IObservable<Unit> SetActive(bool active);
}

public interface IEffectSoundPlayer
{
    void PlayEffectSound(long id, bool loop);
}

/// <summary>Builds a tween that moves an object one screen out of view, or back into view with setFrom.</summary>
public interface IOutOfSceneMover
{
    Tweener<float> MoveOutOfScene(Transform target, ScreenDirection dir, float duration, Ease ease, bool setFrom);
}

/// <summary>The press-and-release scale effect of UI elements.</summary>
public interface IButtonClickEffects
{
    bool HasEffect(SceneObject target);

    void AddEffect(SceneObject target, Vector3 originScale, float clickScaleModulus);
}

public enum ScreenDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
