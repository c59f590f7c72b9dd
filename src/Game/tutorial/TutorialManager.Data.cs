using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>One step: what makes it due, what finishes it, what it shows and which input it lets through.</summary>
    [Serializable]
    public sealed class TutorialData
    {
        public string ID = string.Empty;
        public bool isInSerial;
        public bool followAfterTutorial;
        public string followedTutorialId = string.Empty;
        public TutorialEventMessage showTriggerMessage;
        public bool finishByClickingAnywhere;
        public TutorialEventMessage finishTriggerMessage;
        public string posGoName = string.Empty;
        public float showingDelay;
        public bool dontAddWhenOtherShowing;
        public bool overrideBackgroundAlpha;
        public float backgroundAlpha;
        public bool showCircle;
        public bool updateCirclePos;
        public Vector2 circleScale = Vector2.One;
        public Vector2 circleOffset;
        public bool showGesture;
        public bool updateGesturePos;
        public int gestureTemplateIndex;
        public Vector2 gestureOffset;
        public Vector3 gestureRotation;
        public bool showText;
        public bool updateTextPos;
        public MLSID descText;
        public Vector2 textOffset;
        public bool allowClick;
        public List<string> allowClickObjectsNameList = [];
        public bool allowDrag;
        public List<string> allowDragObjectsNameList = [];

        /// <summary>The first click passed on to an allowed object finishes the step ("tap on it").</summary>
        public bool finishByAllowedClick;

        /// <summary>The first drag passed on to an allowed object finishes the step when it ends.</summary>
        public bool finishByDragging;

        /// <summary>
        /// The hole's final size is worked out from what the anchor shows on screen, with <see cref="circleScale"/> as
        /// a margin on it, so it fits a button or a spot at any window size and zoom.
        /// </summary>
        public bool circleFitsAnchor;
    }

    /// <summary>A pattern for an <see cref="EventMessage"/>; blank text and no source match any.</summary>
    [Serializable]
    public struct TutorialEventMessage
    {
        public EventMessageType messageType;
        public int eventType;
        public EngineObject? source;
        public string? passingString;

        public readonly bool CheckMatch(EventMessage other) =>
            messageType == other.messageType
            && eventType == other.eventType.Value
            && (source is null || ReferenceEquals(source, other.passingObject))
            && (string.IsNullOrWhiteSpace(passingString) || string.Equals(passingString, other.passingString, StringComparison.Ordinal));
    }
}
