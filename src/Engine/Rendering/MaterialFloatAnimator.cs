using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// Moves one float of the sprite renderer's own material from one value to another over a duration of game time,
/// again and again: restarting, or back and forth.
/// </summary>
public sealed class MaterialFloatAnimator : Behaviour
{
    [SerializeField]
    private string _property = string.Empty;

    [SerializeField]
    private float _from;

    [SerializeField]
    private float _to = 1f;

    [SerializeField]
    private float _duration = 1f;

    [SerializeField]
    private bool _pingPong;

    private Material? _material;
    private double _elapsed;

    public string Property
    {
        get => _property;
        set => _property = value;
    }

    public float From
    {
        get => _from;
        set => _from = value;
    }

    public float To
    {
        get => _to;
        set => _to = value;
    }

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public bool PingPong
    {
        get => _pingPong;
        set => _pingPong = value;
    }

    /// <summary>The value set in the last frame.</summary>
    public float Current { get; private set; }

    protected override void Awake()
    {
        if (_property.Length > 0 && GetComponent<SpriteRenderer>() is { } renderer)
        {
            _material = renderer.Material;
            Apply();
        }
    }

    protected override void Update()
    {
        _elapsed += GameLoop.RequireCurrent.Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_material is null)
        {
            return;
        }

        var t = _duration > 0f ? (float)(_elapsed / _duration) : 1f;
        var phase = _pingPong ? t % 2f : t % 1f;
        var amount = phase <= 1f ? phase : 2f - phase;
        Current = _from + ((_to - _from) * amount);
        _material.SetFloat(_property, Current);
    }
}
