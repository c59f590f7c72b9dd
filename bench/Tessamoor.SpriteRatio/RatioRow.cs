using System.Globalization;

namespace Tessamoor.SpriteRatio;

/// <summary>How the sprites move: not at all, turned by the engine's spinner, or each by a behaviour of its own.</summary>
public enum Motion
{
    Still,
    Spinner,
    Behaviour,
}

/// <summary>Mean milliseconds per frame of one sprite count, engine against raw raylib.</summary>
public readonly record struct RatioRow(int Count, Motion Motion, double EngineUpdateMs, double RawUpdateMs, double EngineDrawMs, double RawDrawMs, double BytesPerFrame, long MaxBytes)
{
    public const string Header =
        "| sprites | motion | update engine ms | update raw ms | update ratio | draw engine ms | draw raw ms | draw ratio | B/frame (max) |\n" +
        "|---:|---|---:|---:|---:|---:|---:|---:|---:|";

    private string MotionName => Motion switch
    {
        Motion.Spinner => "spinning (Spinner)",
        Motion.Behaviour => "spinning (own behaviour)",
        _ => "still",
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Count:N0} | {MotionName} | {EngineUpdateMs:0.000} | {RawUpdateMs:0.000} | {(Motion != Motion.Still ? (EngineUpdateMs / RawUpdateMs).ToString("0.0", CultureInfo.InvariantCulture) + "x" : "-")} | " +
        $"{EngineDrawMs:0.000} | {RawDrawMs:0.000} | {EngineDrawMs / RawDrawMs:0.00}x | {BytesPerFrame:0.#} ({MaxBytes}) |");
}
