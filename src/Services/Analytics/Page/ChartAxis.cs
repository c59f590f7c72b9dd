namespace Tessamoor.Services.Analytics.Page;

/// <summary>A value axis from zero with round tick steps (1, 2 or 5 times a power of ten), about five of them.</summary>
internal sealed record ChartAxis(double Max, double Step)
{
    public static ChartAxis For(double largest, int ticks = 5)
    {
        if (!(largest > 0) || double.IsInfinity(largest))
        {
            return new ChartAxis(1, 0.2);
        }

        var rough = largest / ticks;
        var power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        var step = new[] { 1.0, 2, 5, 10 }.Select(m => m * power).First(s => s >= rough);
        return new ChartAxis(Math.Ceiling(largest / step) * step, step);
    }

    public IEnumerable<double> Ticks()
    {
        var count = (int)Math.Round(Max / Step);
        for (var i = 0; i <= count; i++)
        {
            yield return i * Step;
        }
    }

    public double Scale(double value, double length) => Max > 0 ? Math.Clamp(value / Max, 0, 1) * length : 0;
}
