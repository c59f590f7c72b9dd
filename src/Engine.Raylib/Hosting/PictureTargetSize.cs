namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// The size the game picture's texture is made at: the size the window shows the picture at (never above the
/// reference size), so that no pixel is filled that no one sees. A new size is taken once the window has kept it
/// for a few frames, so that dragging the window's edge does not remake the textures every frame; until then the
/// picture last made is stretched to fit.
/// </summary>
internal sealed class PictureTargetSize
{
    /// <summary>Frames a new size must hold before the picture is made at it.</summary>
    public const int SettleFrames = 10;

    private readonly int _referenceWidth;
    private readonly int _referenceHeight;
    private readonly bool _fullSize;
    private (int Width, int Height) _wanted;
    private int _heldFrames;

    /// <param name="fullSize">Keeps the picture at the reference size whatever the window (a picture screenshot).</param>
    public PictureTargetSize(int referenceWidth, int referenceHeight, bool fullSize, Letterbox first)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(referenceWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(referenceHeight, 1);
        _referenceWidth = referenceWidth;
        _referenceHeight = referenceHeight;
        _fullSize = fullSize;
        Current = fullSize || IsHidden(first) ? (referenceWidth, referenceHeight) : Shown(first);
        _wanted = Current;
    }

    public (int Width, int Height) Current { get; private set; }

    /// <summary>The size the letterbox shows the picture at, in whole window pixels, within the reference size.</summary>
    public (int Width, int Height) Shown(Letterbox box) =>
        (Math.Clamp((int)MathF.Round(box.Width), 1, _referenceWidth), Math.Clamp((int)MathF.Round(box.Height), 1, _referenceHeight));

    /// <summary>Called once a frame with where the picture sits now; true when <see cref="Current"/> changed.</summary>
    public bool Update(Letterbox box)
    {
        // A minimized or zero-sized window shows nothing; the picture keeps its size for when it comes back.
        if (_fullSize || IsHidden(box))
            return false;
        var shown = Shown(box);
        if (shown != _wanted)
        {
            _wanted = shown;
            _heldFrames = 0;
        }
        if (_wanted == Current || ++_heldFrames < SettleFrames)
            return false;
        Current = _wanted;
        return true;
    }

    private static bool IsHidden(Letterbox box) => box.Width < 1f || box.Height < 1f;
}
