using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>One screenshot run of the showcase, shared by the picture checks and made on first use.</summary>
public sealed class ShowcaseRun() : ScreenshotRun("showcase", (shot, folder) => ["--showcase", "--screenshot", shot, "--frames", "5", "--data-dir", folder]);
