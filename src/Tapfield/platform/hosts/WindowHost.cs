using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// The game in a native window: measured frame times capped at --fps, the mouse as the finger,
/// focus and minimise reported to the game, the preference store saved when the window closes.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static readonly (KeyboardKey Key, string Name)[] WatchedKeys =
    [
        (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"),
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Escape, "Escape"),
    ];

    private readonly GameSession session;
    private readonly RaylibRenderer renderer;
    private readonly IAudioBackend audio;
    private readonly List<string> dueShots = [];
    private bool focused = true;
    private bool minimised;
    private Vector2? lastMouse;

    public WindowHost(GameOptions options, IGame game)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // Open small first: the monitor's size is known only once a window exists.
        Raylib.InitWindow(540, 960, "Tapfield");
        FitToMonitor();
        // Escape belongs to the game (closing adverts), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.Fps));

        var log = new List<string>();
        audio = RaylibAudioBackend.CreateOrFallback(log.Add, static () => Raylib.GetTime());
        session = new GameSession(options, game, new RealClock(), audio);
        foreach (var line in log) session.Log.LogWarning(line);
        // Silence is otherwise told apart from a working device only by the lack of a warning.
        if (audio is RaylibAudioBackend) session.Log.Log(RaylibAudioBackend.DeviceOpenedLog);
        renderer = new RaylibRenderer(session.Log);
        session.World.Draw = DrawFrame;
        session.TakeShotsWith(dueShots.Add);
    }

    public World World => session.World;

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        int mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        int h = (int)(mh * 0.9);
        int w = Math.Min(mw, h * 9 / 16);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
    }

    public int Run()
    {
        int? frames = session.Options.Frames;
        while (!Raylib.WindowShouldClose())
        {
            if (frames is { } n && World.frameCount >= n) break;
            PollWindow();
            PollInput();
            session.Step();
            audio.Update();
        }
        // Closed by the player: the last frame is the one on screen, so draw it once more to save it.
        if (frames is null && session.Options.ScreenshotFile is { } shot)
        {
            Raylib.BeginDrawing();
            renderer.Draw(World);
            SaveScreenshot(shot);
            Raylib.EndDrawing();
        }
        return 0;
    }

    private void PollWindow()
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            World.SendApplicationFocus(f);
            session.Recorder?.Focus(World.frameCount + 1, f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised)
        {
            minimised = m;
            World.SendApplicationPause(m);
        }
    }

    private void PollInput()
    {
        var input = World.Input;
        int frame = World.frameCount + 1;
        var rec = session.Recorder;
        var p = renderer.WindowToCanvas(Raylib.GetMousePosition());
        // The finger starts where the mouse is, so a key held before any motion presses there.
        if (lastMouse is null)
        {
            input.QueueMove(p);
            lastMouse = p;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueueDown(p);
            rec?.Pointer(frame, "down", p);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueueUp(p);
            rec?.Pointer(frame, "up", p);
        }
        // Only a mouse that really moved moves the finger: a script's pointer stays where it put it.
        else if (lastMouse is { } before && Vector2.DistanceSquared(p, before) > 0.01f)
        {
            input.QueueMove(p);
            if (input.IsHeld) rec?.Pointer(frame, "move", p);
        }
        lastMouse = p;

        foreach (var (key, name) in WatchedKeys)
        {
            if (Raylib.IsKeyPressed(key)) { session.Keys.Key(World, name, true); rec?.Key(frame, name, true); }
            if (Raylib.IsKeyReleased(key)) { session.Keys.Key(World, name, false); rec?.Key(frame, name, false); }
        }
    }

    private void DrawFrame(World world)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world);
        foreach (var name in dueShots) SaveShot(name);
        dueShots.Clear();
        bool last = session.Options.Frames is { } n && world.frameCount >= n;
        if (last && session.Options.ScreenshotFile is { } shot) SaveScreenshot(shot);
        Raylib.EndDrawing();
    }

    private void SaveShot(string name)
    {
        if (session.Options.ScreenshotDir is { } dir) SaveScreenshot(Path.Combine(dir, name + ".png"));
        else session.Log.LogWarning($"The shot '{name}' is not saved: no --screenshot-dir was given.");
    }

    private void SaveScreenshot(string path)
    {
        // TakeScreenshot drops directories from its name, so read the frame back ourselves.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) session.Log.LogError($"Cannot save the screenshot {full}.");
            else session.Log.Log($"Screenshot saved to {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        // Closing the window saves the preference store (inside the session's dispose).
        session.Dispose();
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
