using Raylib_cs;

namespace Tessamoor.PlayerFigures;

/// <summary>The yardstick: a window the picture's size that clears and draws the picture every frame at 60 a second.</summary>
internal static class RawLoop
{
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
