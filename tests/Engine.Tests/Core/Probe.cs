/*
 * Gives lifecycle tests a behaviour whose calls can be read back as "tag.Call" strings and whose
 * updates can run injected callbacks.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>Journal and tag for the next probe created, so even its Awake is recorded.</summary>
    public static (List<string> Journal, string Tag) Next { get; set; } = ([], "p");

    /// <summary>
    /// Takes the static Next as it stands and doesn't reset it, so later probes share the same
    /// journal until Next is set again.
    /// </summary>
    public Probe()
    {
        (Journal, Tag) = Next;
    }

    public List<string> Journal { get; }

    public string Tag { get; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnLateUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void Update()
    {
        // Written before the callback, so a callback that throws still leaves its entry.
        Journal.Add($"{Tag}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Journal.Add($"{Tag}.LateUpdate");
        OnLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
