using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// One run of the program in a window that ends in a screenshot, made on first use and shared by a class's picture
/// checks; its data folder is a fresh one of its own.
/// </summary>
public abstract class ScreenshotRun : IDisposable
{
    private readonly Lazy<Picture> _picture;

    /// <param name="name">Part of the temporary folder's name.</param>
    /// <param name="arguments">The program's arguments, given the screenshot's path and the run's folder.</param>
    protected ScreenshotRun(string name, Func<string, string, string[]> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        DataFolder = Path.Combine(Path.GetTempPath(), $"tessamoor-{name}-" + Guid.NewGuid().ToString("N"));
        _picture = new Lazy<Picture>(() =>
        {
            Directory.CreateDirectory(DataFolder);
            var shot = Path.Combine(DataFolder, "shot.png");
            var (exitCode, output) = WindowRun.Run(arguments(shot, DataFolder));
            Assert.True(exitCode == 0, $"The program exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
            Output = output;
            return new Picture(SvgRasterizer.DecodePng(File.ReadAllBytes(shot)));
        });
    }

    public string DataFolder { get; }

    /// <summary>What the run printed (standard output and errors).</summary>
    public string Output { get; private set; } = string.Empty;

    internal Picture Picture => _picture.Value;

    public void Dispose()
    {
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
