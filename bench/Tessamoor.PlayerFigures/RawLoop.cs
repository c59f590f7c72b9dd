using Raylib_cs;

namespace Tessamoor.PlayerFigures;

/// <summary>The yardsticks: raylib alone, with none of the game.</summary>
internal static class RawLoop
{
    /// <summary>A window the game's default size that shows one cleared frame and closes, for start-up against the game's <c>--frames 1</c>.</summary>
    public static int OneFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(518, 921, "raw raylib window");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A window the picture's size that clears and draws the picture every frame at 60 a second.</summary>
    public static int Run(string picture)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(picture);
        Raylib.InitWindow(image.Width, image.Height, "raw raylib still picture");
        Raylib.SetTargetFPS(60);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
