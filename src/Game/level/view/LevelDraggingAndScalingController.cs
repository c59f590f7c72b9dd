using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

public sealed partial class LevelRootScript
{
    /// <summary>Drags and zooms the picture inside the window and glides it home or onto a target.</summary>
    public sealed class LevelDraggingAndScalingController : Behaviour
    {
        public void SetTarget(Transform tr, Vector2 _rootSize) => throw new NotImplementedException();

        public void ResetPos(Action? callback) => throw new NotImplementedException();

        public void ResetPosImmediate() => throw new NotImplementedException();

        public void DoFocus(Transform target, Action? callback) => throw new NotImplementedException();
    }
}
