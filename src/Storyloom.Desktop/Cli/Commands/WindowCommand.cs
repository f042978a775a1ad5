using Raylib_cs;
using Storyloom.Shell;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>Opens the app's window (the default action).</summary>
internal static class WindowCommand
{
    public static int Run(AppSettings settings)
    {
        _ = settings;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Storyloom");
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 22, 32, 255));
            Raylib.DrawText("Storyloom", 160, 440, 40, Color.RayWhite);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
