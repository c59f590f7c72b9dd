/*
 * Connects a question point to LevelManager: OnCreated, called from Awake once featureRoot is set,
 * registers it and hides it until a question change matches its stage and question.
 */
using Tessamoor.Engine.Events;

namespace Tessamoor.Game.Level;

/// <summary>A question point shows while its question is current and hands its taps to the level manager.</summary>
public sealed partial class LevelQuestionPoint : IPointerClickHandler
{
    private bool _subscribed;

    public void OnPointerClick(PointerEventData eventData) => LevelManager.LevelQuestionPointClick(this, eventData, inOrder);

    public void onQuestionChange() =>
        SceneObject.SetActive(TargetStage == LevelManager.CurrentLevelStage && TargetQuestion == LevelManager.CurrentLevelQuestion);

    partial void OnCreated()
    {
        LevelManager.RegisterQuestionPoint(this);
        LevelManager.OnQuestionChange += onQuestionChange;
        _subscribed = true;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The manager's event holds a reference to this point, so a destroyed point left subscribed
    /// would still be called.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LevelManager.OnQuestionChange -= onQuestionChange;
            _subscribed = false;
        }
    }
}
