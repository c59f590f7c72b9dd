using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>
/// One step of one question: the spot to tap. This file holds the authored data and finds the feature the point sits
/// in; tap handling lives with the level interaction, which hooks <see cref="OnCreated"/>.
/// </summary>
public sealed partial class LevelQuestionPoint : Behaviour
{
    /// <summary>1 or 2.</summary>
    public int TargetStage;

    /// <summary>From 1.</summary>
    public int TargetQuestion;

    public int TargetStep;

    /// <summary>When set, the point may only be answered once every lower step of its question is.</summary>
    public bool inOrder;

    /// <summary>The feature on the point's direct parent, or none when the point is in the main scene.</summary>
    [NonSerialized]
    public LevelFeatureScript? featureRoot;

    partial void OnCreated();

    protected override void Awake()
    {
        featureRoot = Transform.Parent?.SceneObject.GetComponent<LevelFeatureScript>();
        OnCreated();
    }
}
