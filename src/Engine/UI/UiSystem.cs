using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.UI;

/// <summary>
/// The UI's part of the frame, one per game loop: fits root canvases to the screen and runs pending layout rebuilds
/// before input (so pointers hit what is shown) and again before drawing; hands the frame's typing to the focused
/// field; keeps the canvases in drawing order.
/// </summary>
public sealed class UiSystem : IDisposable
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly IDisposable _beforeInput;
    private readonly IDisposable _beforeDraw;
    private readonly IDisposable _keyboard;
    private readonly UiDrawList _drawList = new();
    private long _drawListFrame = -1;
    private float _textScale = 1f;

    internal UiSystem(GameLoop loop)
    {
        Loop = loop;
        _beforeInput = loop.AddPhaseHandler(FramePhase.MainThreadQueue, Refresh);
        _beforeDraw = loop.AddPhaseHandler(FramePhase.Destroy, Refresh);
        _keyboard = loop.AddPhaseHandler(FramePhase.Input, () => UiKeyboardRouter.Deliver(InputSource.Current));
    }

    /// <summary>The system of the running loop, if any canvas has asked for one (see <see cref="LoopServices.Ui"/>).</summary>
    public static UiSystem? Current => GameLoop.Current?.Services.UiIfStarted;

    public GameLoop Loop { get; }

    /// <summary>Enabled canvases that draw as lists of their own, back to front.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            SortIfNeeded();
            return _sorted;
        }
    }

    /// <summary>
    /// How much larger than authored every label's text is drawn (1 to 2). A label whose box cannot hold the larger
    /// text takes the largest size between its authored one and this that fits, so a larger size never clips.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set
        {
            var scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (scale == _textScale)
            {
                return;
            }

            _textScale = scale;
            foreach (var scene in Loop.Scenes.LoadedScenes.Append(Loop.Scenes.DontDestroyOnLoadScene))
            {
                foreach (var root in scene.RootObjects)
                {
                    foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
                    {
                        label.OnTextScaleChanged();
                    }
                }
            }
        }
    }

    /// <summary>The text scale of the running loop's UI, 1 without one.</summary>
    public static float CurrentTextScale => Current?._textScale ?? 1f;

    /// <summary>The system of the running loop, created on first use.</summary>
    public static UiSystem Require() => GameLoop.RequireCurrent.Services.Ui;

    /// <summary>Fits the canvases and runs pending layouts now (a frame does this itself, twice).</summary>
    public void Refresh()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].FitToScreen();
        }

        LayoutRebuilder.RebuildPending();
    }

    /// <summary>What to draw this frame, built once per frame on first request, after layout.</summary>
    public UiDrawList GetDrawList()
    {
        var frame = Loop.Clock.FrameCount;
        if (_drawListFrame != frame)
        {
            Refresh();
            _drawList.Build(CanvasesInDrawOrder);
            _drawListFrame = frame;
        }

        return _drawList;
    }

    /// <summary>Rebuilds the draw list now, for tests and tools that change the UI within a frame.</summary>
    public UiDrawList RebuildDrawList()
    {
        _drawListFrame = -1;
        return GetDrawList();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void Dispose()
    {
        _beforeInput.Dispose();
        _beforeDraw.Dispose();
        _keyboard.Dispose();
        _canvases.Clear();
        _sorted.Clear();
    }

    private void SortIfNeeded()
    {
        // Nesting and sort orders can change without the system hearing of it, so the order is worked out on each request.
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].DrawsSeparately)
            {
                _sorted.Add(_canvases[i]);
            }
        }

        // Insertion sort: stable (equal orders keep enabling order) and allocation-free.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortingOrder > item.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = item;
        }

    }
}
