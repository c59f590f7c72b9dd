namespace Tessamoor.Engine.Text;

/// <summary>
/// One laid-out line: its characters (indices into the visible characters), its quads,
/// and its place in the box. <see cref="Width"/> leaves out trailing spaces.
/// </summary>
public readonly record struct TextLine(
    int FirstChar,
    int CharCount,
    int FirstQuad,
    int QuadCount,
    float X,
    float Top,
    float Baseline,
    float Width,
    float Height,
    bool Ellipsized);
