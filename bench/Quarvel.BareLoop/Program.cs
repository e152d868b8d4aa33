using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The floor of the window benchmark: a bare Raylib-cs loop with the game's window flags, clearing
// and drawing a circle and a text each frame. Prints when its first frame was on screen (swapped
// in: raylib's frame-rate wait starts after it, as the game's pacer does), counted from the
// process's start, and closes after the given seconds (default 17).
double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 17;
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(540, 960, "bare loop");
bool first = true;
while (!WindowShouldClose() && GetTime() < seconds)
{
    BeginDrawing();
    ClearBackground(new Color(30, 40, 70, 255));
    DrawCircle(270, 480, 100, Color.Gold);
    DrawText("bare loop", 190, 620, 40, Color.White);
    EndDrawing();
    if (first)
    {
        first = false;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame on screen {since.TotalSeconds:0.000} s"));
        SetTargetFPS(60);
    }
}
CloseWindow();
