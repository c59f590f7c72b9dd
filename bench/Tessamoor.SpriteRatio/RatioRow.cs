using System.Globalization;

namespace Tessamoor.SpriteRatio;

/// <summary>Mean milliseconds per frame of one sprite count, engine against raw raylib.</summary>
public readonly record struct RatioRow(int Count, bool Spinning, double EngineUpdateMs, double RawUpdateMs, double EngineDrawMs, double RawDrawMs, double BytesPerFrame, long MaxBytes)
{
    public const string Header =
        "| sprites | motion | update engine ms | update raw ms | update ratio | draw engine ms | draw raw ms | draw ratio | B/frame (max) |\n" +
        "|---:|---|---:|---:|---:|---:|---:|---:|---:|";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"| {Count:N0} | {(Spinning ? "spinning" : "still")} | {EngineUpdateMs:0.000} | {RawUpdateMs:0.000} | {(Spinning ? (EngineUpdateMs / RawUpdateMs).ToString("0.0", CultureInfo.InvariantCulture) + "x" : "-")} | " +
        $"{EngineDrawMs:0.00} | {RawDrawMs:0.00} | {EngineDrawMs / RawDrawMs:0.00}x | {BytesPerFrame:0.#} ({MaxBytes}) |");
}
