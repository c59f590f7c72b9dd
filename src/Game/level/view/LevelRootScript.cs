using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>
/// The root of the level scene: builds the level from its templates into the window, switches the stage layers and
/// runs the tap effects.
/// </summary>
public sealed partial class LevelRootScript : TemplateAsset
{
    public SpriteRenderer? FeatureMask;
    public Transform? root;
    public Transform? findItemTrail;
    public FindItemEffectSubCell? CorrectEffect;
    public WrongEffectSubCell? WrongEffect;
    public TipItemEffectSubCell? TipEffect;

    public static LevelRootScript? Instance { get; private set; }

    public LevelInfo? currentLevel { get; private set; }

    public SceneObject? main { get; private set; }

    public SceneObject? feature { get; private set; }

    public LevelDraggingAndScalingController? dsControl { get; private set; }

    /// <summary>The home scale of the picture.</summary>
    public static Vector3 MainScale { get; private set; } = Vector3.One;

    public void InstantiateLevel() => throw new NotImplementedException();

    public void ChangeStage() => throw new NotImplementedException();

    public Task OpenFeatureMask() => throw new NotImplementedException();

    public Task CloseFeatureMask() => throw new NotImplementedException();

    public Task ResetPos() => throw new NotImplementedException();

    public void ResetPosImmediate() => throw new NotImplementedException();

    public void DoFocus(Transform target, Action? callback) => throw new NotImplementedException();

    public void ShowCorrectEffect(Transform target, Vector3 scale, Vector3 movePos, bool inFeature, Action? callback) =>
        throw new NotImplementedException();

    public void ShowWrongEffect(Vector3 pos, Action? callback) => throw new NotImplementedException();

    public void MoveTrail(Vector3 startPos, Vector3 endPos, Action? callBack) => throw new NotImplementedException();

    public void ShowTipInMainArea(Transform target, Action? callback) => throw new NotImplementedException();

    public void ShowTipInFeature(Transform target) => throw new NotImplementedException();

    public void HideTip() => throw new NotImplementedException();

    public bool CheckValidClick(PointerEventData data) => throw new NotImplementedException();
}
