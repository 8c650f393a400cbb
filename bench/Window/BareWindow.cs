using Raylib_cs;

namespace SmileClinic.Bench.Window;

/// <summary>
/// The floor the game's start is measured against: a Raylib-cs window of the game's size that
/// draws a gradient every frame until it is closed. Run as `SmileClinic.Bench bare-window`.
/// </summary>
public static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(490, 870, "Bare window");
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(214, 226, 240, 255));
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(120, 190, 240, 255), new Color(255, 240, 200, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
