using Raylib_cs;

namespace Tillmora.Measure;

/// <summary>
/// The yardstick: an empty raylib window of a given size, cleared every frame at 60 frames a second the
/// way a plain raylib program does it (SetTargetFPS, BeginDrawing, ClearBackground, EndDrawing).
/// </summary>
internal static class EmptyWindow
{
    public static int Run(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Empty");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the empty window did not open");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(143, 211, 244, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
