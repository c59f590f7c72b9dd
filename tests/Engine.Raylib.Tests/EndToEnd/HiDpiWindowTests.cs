using System.Diagnostics;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// The game on a desktop scaled to 200 % (an X display whose Xft.dpi is 192, as desktops set it): the window covers
/// the same part of the desk as at 100 %, and its picture is drawn at the doubled density, not blown up.
/// </summary>
public sealed class HiDpiWindowTests
{
    [WindowPropertiesFact]
    public void At_scale_2_the_window_opens_twice_as_large_and_its_text_is_drawn_sharp_at_twice_the_pixels()
    {
        var normal = Screenshot(dpi: null);
        var doubled = Screenshot(dpi: 192);

        Assert.Equal((normal.Width * 2, normal.Height * 2), (doubled.Width, doubled.Height));
        // The agreement's text: drawn at the screen's density its edges are as steep as at scale 1, where the picture
        // blown up from scale 1 would spread every edge over two pixels.
        var drawn = EdgeSteepness(doubled);
        var blownUp = EdgeSteepness(Upscale2(normal));
        Assert.True(drawn > blownUp * 2, $"the scale-2 picture has edges of {drawn:0.0000}, one blown up from scale 1 {blownUp:0.0000}");
    }

    private static RgbaImage Screenshot(int? dpi)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-hidpi-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The server keeps the root window's properties only while it is not reset between clients.
        using var server = Process.Start(Tool("Xvfb", null, "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", "2400x2400x24"))!;
        try
        {
            var display = ":" + server.StandardOutput.ReadLine()!.Trim();
            if (dpi is { } value)
                Run(Tool("xprop", display, "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi:\t{value}\n"));
            var shot = Path.Combine(folder, "shot.png");
            var game = Tool(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", display,
                Path.Combine(AppContext.BaseDirectory, "tessamoor.dll"), "--screenshot", shot, "--frames", "90", "--data-dir", Path.Combine(folder, "data"));
            var output = Run(game);
            Assert.True(File.Exists(shot), output);
            return SvgRasterizer.DecodePng(File.ReadAllBytes(shot));
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
            Directory.Delete(folder, recursive: true);
        }
    }

    // Mean squared step between neighbouring pixels over the agreement's body text: an edge spread over twice the
    // pixels has steps half as high, and counts half.
    private static double EdgeSteepness(RgbaImage image)
    {
        int x0 = image.Width * 14 / 100, x1 = image.Width * 84 / 100, y0 = image.Height * 28 / 100, y1 = image.Height * 41 / 100;
        double sum = 0;
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var across = Brightness(image, x + 1, y) - Brightness(image, x, y);
                var down = Brightness(image, x, y + 1) - Brightness(image, x, y);
                sum += (across * across) + (down * down);
                count++;
            }
        }

        return sum / count;
    }

    private static double Brightness(RgbaImage image, int x, int y)
    {
        var c = image.GetPixel(x, y);
        return (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);
    }

    // Bilinear, as a window manager or a compositor would enlarge a picture drawn at scale 1.
    private static RgbaImage Upscale2(RgbaImage image)
    {
        int width = image.Width * 2, height = image.Height * 2;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sx = Math.Max(0, (x - 0.5) / 2);
                var sy = Math.Max(0, (y - 0.5) / 2);
                int ix = Math.Min((int)sx, image.Width - 2), iy = Math.Min((int)sy, image.Height - 2);
                double fx = sx - ix, fy = sy - iy;
                for (var channel = 0; channel < 4; channel++)
                {
                    double At(int px, int py) => image.Pixels[((py * image.Width) + px) * 4 + channel];
                    var top = (At(ix, iy) * (1 - fx)) + (At(ix + 1, iy) * fx);
                    var bottom = (At(ix, iy + 1) * (1 - fx)) + (At(ix + 1, iy + 1) * fx);
                    pixels[((y * width) + x) * 4 + channel] = (byte)Math.Round((top * (1 - fy)) + (bottom * fy));
                }
            }
        }

        return new RgbaImage(width, height, pixels);
    }

    private static ProcessStartInfo Tool(string program, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        return start;
    }

    private static string Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), $"{start.FileName} did not finish");
        var text = output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
        Assert.True(process.ExitCode == 0, $"{start.FileName} failed: {text}");
        return text;
    }
}
