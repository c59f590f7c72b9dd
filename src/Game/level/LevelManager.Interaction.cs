using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Selection;

namespace Tessamoor.Game.Level;

/// <summary>What a tap in a level means.</summary>
public sealed partial class LevelManager
{
    public static void LevelQuestionPointClick(LevelQuestionPoint questionPoint, PointerEventData pointerData, bool inOrder) =>
        throw new NotImplementedException();

    public static void MainAreaClick(PointerEventData? pointerData) => throw new NotImplementedException();

    public static void LevelFeaturePointClick(LevelFeaturePoint featurePoint, PointerEventData pointerData) => throw new NotImplementedException();

    public static void FeatureMaskClick() => throw new NotImplementedException();

    public static void CollectionPointClick(LevelCollectionPoint collectionPoint, PointerEventData pointerData) => throw new NotImplementedException();

    public static void ShowCollectionInfo(CollectionInfo collectionInfo, RectTransform? rect) => throw new NotImplementedException();

    public static void CloseCollectionInfo(CollectionInfo? info) => throw new NotImplementedException();

    public static void UnlockCollectionDesc(CollectionInfo? info) => throw new NotImplementedException();

    public static bool ActionPointClickCheck(Transform target, PointerEventData? pointerData) => throw new NotImplementedException();

    public static void DoFocus(Transform? target, Action? callback) => throw new NotImplementedException();

    public static bool CheckRaycastHit(PointerEventData eventData, SceneObject target) => throw new NotImplementedException();

    public static void TipButtonClick() => throw new NotImplementedException();

    public static void DialogueClick() => throw new NotImplementedException();
}
