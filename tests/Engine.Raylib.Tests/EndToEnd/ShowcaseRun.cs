using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>One screenshot run of the showcase, shared by the picture checks and made on first use.</summary>
public sealed class ShowcaseRun : IDisposable
{
    private readonly Lazy<Picture> _picture;

    public ShowcaseRun()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tessamoor-showcase-" + Guid.NewGuid().ToString("N"));
        _picture = new Lazy<Picture>(() =>
        {
            var shot = Path.Combine(DataFolder, "shot.png");
            var (exitCode, output) = WindowRun.Run("--showcase", "--screenshot", shot, "--frames", "5", "--data-dir", DataFolder);
            Assert.True(exitCode == 0, $"The program exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
            Output = output;
            return new Picture(SvgRasterizer.DecodePng(File.ReadAllBytes(shot)));
        });
    }

    public string DataFolder { get; }

    /// <summary>What the screenshot run printed (standard output and errors).</summary>
    public string Output { get; private set; } = string.Empty;

    internal Picture Picture => _picture.Value;

    public void Dispose()
    {
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}
