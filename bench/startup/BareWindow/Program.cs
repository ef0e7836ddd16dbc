using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// One cube in a window sized as the game sizes its own. `--frames N` stops after N frames;
/// `--times` then prints the p50 and p95 of the frames' durations (the first 60 left out), in ms.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = int.MaxValue;
        bool times = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) frames = n;
            if (args[i] == "--times") times = true;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Bare window");
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        if (mh > 0 && mw > 0)
        {
            int h = (int)(mh * 0.9);
            Raylib.SetWindowSize(Math.Min(mw, h * 9 / 16), h);
        }
        // Uncapped when timed, as the game's benchmark runs are.
        Raylib.SetTargetFPS(times ? 0 : 60);
        var camera = new Camera3D(new Vector3(4, 4, 4), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        var durations = new List<double>(times ? Math.Min(frames, 100_000) : 0);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.BeginMode3D(camera);
            Raylib.DrawCube(Vector3.Zero, 2, 2, 2, Color.Red);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (times && frame >= 60) durations.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        if (times && durations.Count > 0)
        {
            durations.Sort();
            double At(double q) => durations[Math.Min(durations.Count - 1, (int)Math.Ceiling(q * durations.Count) - 1)];
            Console.WriteLine(FormattableString.Invariant($"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} p50 {At(0.5):F3} p95 {At(0.95):F3}"));
        }
        Raylib.CloseWindow();
        return 0;
    }
}
