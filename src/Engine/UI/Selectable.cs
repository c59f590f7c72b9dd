/*
 * Tracks whether a control is interactable, hovered and held, and shows the resulting state as a
 * tint on a graphic. The pointer handlers and the Interactable setter change those inputs and then
 * call ApplyState, which takes no state as an argument but reads CurrentState, so the inputs must
 * be set first. ApplyState either sets the tint at once or records a fade, and Update carries that
 * fade forward frame by frame through the shared fade fields.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.UI;

/// <summary>Colours a selectable's target graphic takes in each state, multiplied into its own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);
}

/// <summary>
/// A control that can be interactable or not and shows its state (normal, highlighted, pressed, disabled) on a target
/// graphic. Interaction also needs every canvas group above to allow it.
/// </summary>
public abstract class Selectable : UiBehaviour, IInteractableControl, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    [SerializeField]
    private bool _interactable = true;

    [SerializeField]
    private Transition _transition = Transition.ColorTint;

    [SerializeField]
    private ColorBlock _colors = ColorBlock.Default;

    [SerializeField]
    private Graphic? _targetGraphic;

    private bool _pointerDown;
    private bool _pointerInside;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    /// <summary>
    /// Zero or less means no fade is running; ApplyState starts one by setting it, and Update ends
    /// it by clearing it.
    /// </summary>
    private float _fadeDuration;
    private float _fadeElapsed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                // Forgets a held press, so turning the control back on does not show it as
                // pressed. The hover flag stays, as the pointer may still be over it.
                if (!value)
                {
                    _pointerDown = false;
                }

                ApplyState(instant: false);
            }
        }
    }

    public Transition TransitionKind
    {
        get => _transition;
        set => _transition = value;
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(instant: true);
        }
    }

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set => _targetGraphic = value;
    }

    /// <summary>
    /// The first match wins: disabled hides a press, and a press hides hover. A held control stays
    /// Pressed after the pointer leaves it, until release.
    /// </summary>
    public SelectionState CurrentState => !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsPressed => _pointerDown && IsInteractable();

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsAttached && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        _pointerDown = true;
        ApplyState(instant: false);
    }

    /// <summary>
    /// Release is accepted even when the control is no longer interactable, so a press does not
    /// outlast the button.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(instant: false);
    }

    protected override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    /// <summary>
    /// OnDisable left the tint white, so the state's colour is put back without a fade, which also
    /// cancels one that was cut short.
    /// </summary>
    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        // Clearing both flags keeps an old press or hover from showing when the control is enabled
        // again. White is neutral in a multiplication, so the graphic gets its own colour back.
        _pointerDown = false;
        _pointerInside = false;
        if (_targetGraphic is not null && _transition == Transition.ColorTint)
        {
            _targetGraphic.TintColor = Color.White;
        }
    }

    protected override void Update()
    {
        if (_fadeDuration <= 0f || _targetGraphic is null)
        {
            return;
        }

        _fadeElapsed += GameLoop.Current?.Clock.UnscaledDeltaTime ?? 0f;
        // With a 0.1 second fade, 0.025 seconds elapsed gives t = 0.25. The clamp makes a long
        // frame land on the target instead of passing it.
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _targetGraphic.TintColor = new Color(
            float.Lerp(_fadeFrom.R, _fadeTo.R, t),
            float.Lerp(_fadeFrom.G, _fadeTo.G, t),
            float.Lerp(_fadeFrom.B, _fadeTo.B, t),
            float.Lerp(_fadeFrom.A, _fadeTo.A, t));
        if (t >= 1f)
        {
            _fadeDuration = 0f;
        }
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyState(bool instant)
    {
        if (_transition != Transition.ColorTint || _targetGraphic is null || !IsAttached)
        {
            return;
        }

        var target = CurrentState switch
        {
            SelectionState.Pressed => _colors.Pressed,
            SelectionState.Highlighted => _colors.Highlighted,
            SelectionState.Disabled => _colors.Disabled,
            _ => _colors.Normal,
        };
        var m = _colors.ColorMultiplier;
        // Channels are capped at 1: a pressed value of 0.78 with a multiplier of 1.5 gives 1.17
        // and becomes 1.
        target = new Color(Math.Min(1f, target.R * m), Math.Min(1f, target.G * m), Math.Min(1f, target.B * m), Math.Min(1f, target.A * m));
        if (instant || _colors.FadeDuration <= 0f)
        {
            _targetGraphic.TintColor = target;
            _fadeDuration = 0f;
            return;
        }

        // Starting from the tint now shown, not from the last target, keeps the colour from
        // jumping when the state changes in mid-fade.
        _fadeFrom = _targetGraphic.TintColor;
        _fadeTo = target;
        _fadeDuration = _colors.FadeDuration;
        _fadeElapsed = 0f;
    }
}
