using System.Numerics;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.UI;

public sealed partial class AdaptationTool
{
    /// <summary>An authored preset for one screen aspect ratio (height divided by width).</summary>
    [Serializable]
    public sealed class AdaptionData
    {
        public float targetRatio;
        public Vector3 targetScale = Vector3.One;
        public Vector3 targetLocalPos;
        public Vector2 rectSize;
        public float spacing;
        public Vector2 spacing_v2;
        public RectOffset padding;
    }
}
