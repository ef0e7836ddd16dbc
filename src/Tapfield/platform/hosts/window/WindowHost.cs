using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Render.Painters;

namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// The game in a native window: measured frame times capped at --fps, the mouse (or a gamepad) as the
/// finger, focus and minimise reported to the game and holding it still, F11 or Alt+Enter for
/// fullscreen, the window's place and the preference store saved when the window closes.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static readonly (KeyboardKey Key, string Name)[] WatchedKeys =
    [
        (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"),
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Escape, "Escape"),
        (KeyboardKey.M, "M"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
    ];

    private static readonly (GamepadButton Button, PadButton Pad)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
    ];

    // The stick leans left or right past the first, and lets go inside the second, so it does not flicker.
    private const float StickPress = 0.5f, StickRelease = 0.3f;

    private readonly GameSession session;
    private readonly RaylibRenderer renderer;
    private readonly IAudioBackend audio;
    private readonly List<string> dueShots = [];
    private bool focused = true;
    private bool minimised;
    private Vector2? lastMouse;
    private WindowPlacement? windowed;
    private bool padLeft, padRight;
    private readonly bool[] padHeld = new bool[PadButtons.Length];
    private readonly InputBacklog? events;
    private readonly List<WindowInputEvent> frameEvents = [];
    private bool fingerDown;
    private bool enterForWindow;
    private int stick;
    private Texture2D pausedFrame;
    private bool hasPausedFrame;
    private readonly RunningCopy? frontRequests;
    private readonly SemaphoreSlim frontAsked = new(0), frontDone = new(0);

    /// <param name="stop">A signal that ends the run at the next frame, as closing the window would.</param>
    public WindowHost(GameOptions options, IGame game, StopSignals? stop = null)
    {
        NativeChatter.Install();
        NativeHeap.KeepLargeBlocksMapped();
        // The sound device is opened and the world built while the window opens: neither needs it,
        // and the window is most of the start-up.
        var audioLog = new List<string>();
        long started = Stopwatch.GetTimestamp();
        var building = Task.Run(() =>
        {
            var sound = RaylibAudioBackend.CreateOrFallback(audioLog.Add, () => Stopwatch.GetElapsedTime(started).TotalSeconds);
            try
            {
                return (sound, new GameSession(options, game, new RealClock(), sound, stop: stop));
            }
            catch
            {
                sound.Dispose();
                throw;
            }
        });
        // Always run: raylib otherwise waits for the next window event while minimised, and a close,
        // a signal or the sound's pause would wait with it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        // Open small first: the monitor's size is known only once a window exists.
        NativeChatter.WatchWindowStart(why => NoContext(building, why));
        Raylib.InitWindow(540, 960, "Tapfield");
        NativeChatter.WatchWindowStart(null);
        WindowCheck.ReleaseDisplay();
        bool hasIcon = SetIcon();
        // Escape belongs to the game (closing adverts), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.Fps));

        try
        {
            (audio, session) = building.GetAwaiter().GetResult();
        }
        catch
        {
            // A bad script or a folder in use: the window goes before the message is shown.
            Raylib.CloseWindow();
            throw;
        }
        NativeChatter.DrainTo(session.Log);
        foreach (var line in audioLog) session.Log.LogWarning(line);
        // Silence is otherwise told apart from a working device only by the lack of a warning.
        if (audio is RaylibAudioBackend) session.Log.Log(RaylibAudioBackend.DeviceOpenedLog);
        if (!hasIcon) session.Log.Log($"No window icon: {IconPath} is missing.");
        var backlog = new InputBacklog();
        if (GlfwInputHook.TryInstall(backlog, Raylib.GetMousePosition(), out string noHook)) events = backlog;
        else session.Log.LogWarning($"Input is read once a frame, so a tap shorter than a frame can be missed: {noHook}.");
        PlaceWindow(session.Settings.Current);
        // The font is rasterised only now, so its buffers do not add to those of the window and the
        // world at the session's memory peak.
        renderer = new RaylibRenderer(session.Log);
        session.World.Draw = DrawFrame;
        session.MenuWorld.Draw = DrawMenu;
        session.Menu.IsFullscreen = static () => IsFullscreen;
        session.Menu.ToggleFullscreen = ToggleFullscreen;
        session.TakeShotsWith(dueShots.Add);
        DisplayLoss.Install(DisplayLost);
        frontRequests = RunningCopy.Listen(options.DataDir, BringToFront, session.Log.Log);
    }

    public World World => session.World;

    /// <summary>
    /// The GL driver cannot make the window's context, inside raylib's start, which would crash on
    /// return: the session built meanwhile ends as a closed window's does, and the process with the
    /// start's one line. (Probing a context before the start would cost every start as much again.)
    /// </summary>
    private static void NoContext(Task<(IAudioBackend Sound, GameSession Session)> building, string why)
    {
        try
        {
            if (building.Wait(TimeSpan.FromSeconds(10)))
            {
                var (_, built) = building.Result;
                built.Log.LogError($"Cannot open a window: {why}.");
                built.Dispose();
            }
        }
        catch (AggregateException)
        {
            // The session did not build (a bad script, a folder in use): nothing to end.
        }
        Console.Error.WriteLine(WindowCheck.Refusal(why));
        ProcessEnd.Now(Program.UsageError);
    }

    /// <summary>The icon that ships beside the executable (the desktop entry uses the same picture).</summary>
    public static string IconPath => Path.Combine(AppContext.BaseDirectory, "tapfield.png");

    private static bool SetIcon()
    {
        if (!File.Exists(IconPath)) return false;
        var icon = Raylib.LoadImage(IconPath);
        if (icon.Width == 0) return false;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        return true;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static List<WindowPlacement> Screens()
    {
        var screens = new List<WindowPlacement>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) screens.Add(new WindowPlacement((int)at.X, (int)at.Y, w, h));
        }
        return screens;
    }

    private void PlaceWindow(DesktopSettings settings)
    {
        var screens = Screens();
        // A window manager keeps the window within this; without one, CapSize brings it back.
        if (ScreenFit.DrawingCap(screens) is { } cap) Raylib.SetWindowMaxSize(cap.Width, cap.Height);
        if (settings.Window is { } remembered && ScreenFit.Clamp(remembered, screens) is { } place)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            session.Log.Log($"Window placed as remembered: {place.Width}x{place.Height} at {place.X},{place.Y}.");
        }
        else FitToMonitor();
        windowed = Placement();
        if (settings.Fullscreen) ToggleFullscreen();
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        int mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        int h = (int)(mh * 0.9);
        int w = Math.Min(mw, h * 9 / 16);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    // Every frame: a new placement only when the window moved or was resized, so a frame allocates nothing.
    private void KeepPlacement()
    {
        var p = Raylib.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (windowed is { } k && k.X == x && k.Y == y && k.Width == w && k.Height == h) return;
        windowed = new WindowPlacement(x, y, w, h);
    }

    private static WindowPlacement Placement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Borderless fullscreen on the window's monitor, or back to the window as it was; the picture keeps its bars.</summary>
    private void ToggleFullscreen()
    {
        if (!IsFullscreen && !minimised) windowed = Placement();
        Raylib.ToggleBorderlessWindowed();
        session.Log.Log(IsFullscreen ? "Fullscreen." : "Back in a window.");
    }

    public int Run()
    {
        int? frames = session.Options.Frames;
        while (!Raylib.WindowShouldClose() && !session.Stop.Requested)
        {
            if (frames is { } n && session.Frame >= n) break;
            if (Raylib.IsWindowResized() && CapSize()) continue;
            PollWindow();
            ServeFront();
            if (minimised)
            {
                StepMinimised();
                continue;
            }
            if (!session.Paused)
            {
                PollInput();
                PollPad();
            }
            else events?.DropWhileAway();
            if (session.Step()) DropPausedFrame();
            else if (!session.MenuFrame || session.Paused) DrawPaused();
            if (session.Frame == 1) StartupJitProfile.Save();
            if (session.Frame == StartupGarbage.Frame) StartupGarbage.Collect();
            audio.Update();
            NativeChatter.DrainTo(session.Log);
            if (!IsFullscreen && !minimised) KeepPlacement();
        }
        // Closed by the player: the last frame is the one on screen, so draw it once more to save it.
        if (frames is null && session.Options.ScreenshotFile is { } shot)
        {
            Raylib.BeginDrawing();
            if (session.Menu.IsOpen) DrawStill();
            else renderer.Draw(World);
            if (session.Menu.IsOpen) renderer.DrawOverlay(session.MenuWorld);
            if (session.Paused) renderer.DrawPausedCard();
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(shot);
            Raylib.EndDrawing();
        }
        return session.Stop.ExitCode;
    }

    public GameSession Session => session;

    // Another start on this folder asked for the window (on the socket's thread): the main thread brings it.
    private bool BringToFront(TimeSpan limit)
    {
        frontAsked.Release();
        return frontDone.Wait(limit);
    }

    private void ServeFront()
    {
        if (!frontAsked.Wait(0)) return;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        session.Log.Log("Another start on this data folder asked for the window: brought to the front.");
        frontDone.Release();
    }

    // How often a minimised window looks at its events, a signal and a close.
    private static readonly TimeSpan MinimisedPoll = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// A minimised window shows nothing, so nothing is drawn: the session's paused frame, the
    /// window's events and the sound's upkeep, a few times a second.
    /// </summary>
    private void StepMinimised()
    {
        events?.DropWhileAway();
        session.Step();
        audio.Update();
        NativeChatter.DrainTo(session.Log);
        Thread.Sleep(MinimisedPoll);
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// A window resized past what the screens can show (by a client that ignores the size limit)
    /// goes back within it before a frame is drawn at that size: such a frame would cost memory
    /// and time by its area for nothing seen. True when the frame is to be skipped.
    /// </summary>
    private bool CapSize()
    {
        if (ScreenFit.DrawingCap(Screens()) is not { } cap) return false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= cap.Width && h <= cap.Height) return false;
        int width = Math.Min(w, cap.Width), height = Math.Min(h, cap.Height);
        session.Log.Log($"Window resized to {w}x{h}, more than the screens show: back to {width}x{height}.");
        Raylib.SetWindowMaxSize(cap.Width, cap.Height);
        Raylib.SetWindowSize(width, height);
        // Nothing is drawn until the window's new size comes back.
        Raylib.PollInputEvents();
        Thread.Sleep(10);
        return true;
    }

    private void PollWindow()
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            session.HostFocus(f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised)
        {
            minimised = m;
            session.HostMinimise(m);
        }
    }

    /// <summary>
    /// Hands the frame what the player did: through the window library's callbacks every press and
    /// release in the order it came, one change of each button or key a frame; where those cannot be
    /// reached, the state raylib keeps for the frame (a tap shorter than a frame is then lost).
    /// </summary>
    private void PollInput()
    {
        var input = session.InputWorld.Input;
        var p = renderer.WindowToCanvas(Raylib.GetMousePosition());
        // The finger starts where the mouse is, so a key held before any motion presses there.
        if (lastMouse is null)
        {
            input.QueueMove(p);
            lastMouse = p;
        }
        if (events is not null)
        {
            frameEvents.Clear();
            events.TakeFrame(frameEvents);
            foreach (var e in frameEvents)
            {
                var at = renderer.WindowToCanvas(e.Position);
                switch (e.Kind)
                {
                    case WindowInputKind.Move: MoveTo(at); break;
                    case WindowInputKind.Button when e.Code == (int)MouseButton.Left: Finger(e.Down, at); break;
                    case WindowInputKind.Key: KeyChanged((KeyboardKey)e.Code, e.Down, e.Alt); break;
                }
            }
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Finger(true, p);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Finger(false, p);
        else MoveTo(p);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) KeyChanged(KeyboardKey.F11, true, alt);
        foreach (var (key, _) in WatchedKeys)
        {
            if (Raylib.IsKeyPressed(key)) KeyChanged(key, true, alt);
            if (Raylib.IsKeyReleased(key)) KeyChanged(key, false, alt);
        }
    }

    private void Finger(bool down, Vector2 p)
    {
        var input = session.InputWorld.Input;
        if (down) input.QueueDown(p);
        else input.QueueUp(p);
        session.Recorder?.Pointer(session.Frame + 1, down ? "down" : "up", p);
        fingerDown = down;
        session.PointerUsed();
        lastMouse = p;
    }

    // Only a mouse that really moved moves the finger: a script's pointer stays where it put it.
    private void MoveTo(Vector2 p)
    {
        if (lastMouse is { } before && Vector2.DistanceSquared(p, before) <= 0.01f) return;
        session.InputWorld.Input.QueueMove(p);
        if (fingerDown || session.InputWorld.Input.IsHeld) session.Recorder?.Pointer(session.Frame + 1, "move", p);
        session.PointerUsed();
        lastMouse = p;
    }

    private void KeyChanged(KeyboardKey key, bool down, bool alt)
    {
        if (key == KeyboardKey.F11)
        {
            if (down) ToggleFullscreen();
            return;
        }
        if (NameOf(key) is not { } name) return;
        // Alt+Enter is the window's, not a press of the finger, and so is that Enter's release.
        if (name == "Enter" && down && alt)
        {
            ToggleFullscreen();
            enterForWindow = true;
            return;
        }
        if (name == "Enter" && !down && enterForWindow)
        {
            enterForWindow = false;
            return;
        }
        int frame = session.Frame + 1;
        var rec = session.Recorder;
        // The finger key presses where the mouse hovers, which the recording must say, as it keeps no hovering.
        if (down && FingerKeys.IsFingerKey(name) && !fingerDown && !session.InputWorld.Input.IsHeld) rec?.Pointer(frame, "move", session.InputWorld.Input.mousePosition);
        session.Key(name, down);
        rec?.Key(frame, name, down);
    }

    private static string? NameOf(KeyboardKey key)
    {
        foreach (var (k, name) in WatchedKeys)
            if (k == key) return name;
        return null;
    }

    // The pad has no events of its own: its state is read once a frame, and each change since the
    // last reading is a press or a release, so none that lasts a reading is lost, a pause included.
    private void PollPad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(0, PadButtons[i].Button);
            if (down != padHeld[i]) SendPad(PadButtons[i].Pad, padHeld[i] = down);
        }
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        if (x <= -StickPress) stick = -1;
        else if (x >= StickPress) stick = 1;
        else if (MathF.Abs(x) < StickRelease) stick = 0;
        bool left = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || stick < 0;
        bool right = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || stick > 0;
        if (left != padLeft) SendPad(PadButton.Left, padLeft = left);
        if (right != padRight) SendPad(PadButton.Right, padRight = right);
    }

    private void SendPad(PadButton button, bool down)
    {
        int frame = session.Frame + 1;
        var rec = session.Recorder;
        // The pad's finger goes down at the mouse once it has been used, which the recording must say.
        if (button == PadButton.South && down && !World.Input.IsHeld && session.PointerWasUsed)
            rec?.Pointer(frame, "move", World.Input.mousePosition);
        session.Pad(button, down);
        rec?.Pad(frame, button, down);
    }

    private void DrawFrame(World world)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world);
        foreach (var name in dueShots) SaveShot(name);
        dueShots.Clear();
        bool last = session.Options.Frames is { } n && session.Frame >= n;
        if (last && session.Options.ScreenshotFile is { } shot) SaveScreenshot(shot);
        Raylib.EndDrawing();
    }

    /// <summary>The menu over the game's last picture, which stands still under it.</summary>
    private void DrawMenu(World menu)
    {
        Raylib.BeginDrawing();
        DrawStill();
        renderer.DrawOverlay(menu);
        FinishStillFrame();
    }

    /// <summary>
    /// The world stands still, so its last picture is drawn once and kept as a texture; the card goes
    /// over it. A resize draws the picture again at the new size.
    /// </summary>
    private void DrawPaused()
    {
        Raylib.BeginDrawing();
        DrawStill();
        renderer.DrawPausedCard();
        FinishStillFrame();
    }

    private void DrawStill()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (hasPausedFrame && (pausedFrame.Width != w || pausedFrame.Height != h)) DropPausedFrame();
        if (hasPausedFrame)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexture(pausedFrame, 0, 0, Raylib_cs.Color.White);
        }
        else
        {
            renderer.Draw(World);
            var image = Raylib.LoadImageFromScreen();
            if (image.Width == w && image.Height == h)
            {
                // The frame's alpha is a by-product of drawing, not coverage: keep the colours only.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                pausedFrame = Raylib.LoadTextureFromImage(image);
                hasPausedFrame = true;
            }
            Raylib.UnloadImage(image);
        }
    }

    private void FinishStillFrame()
    {
        // A shot reads the window back, so what is batched must be drawn first.
        Rlgl.DrawRenderBatchActive();
        foreach (var name in dueShots) SaveShot(name);
        dueShots.Clear();
        bool last = session.Options.Frames is { } n && session.Frame >= n;
        if (last && session.Options.ScreenshotFile is { } shot) SaveScreenshot(shot);
        Raylib.EndDrawing();
    }

    private void DropPausedFrame()
    {
        if (!hasPausedFrame) return;
        Raylib.UnloadTexture(pausedFrame);
        hasPausedFrame = false;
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
            if (!Raylib.ExportImage(image, full)) session.Log.Notify(LogLevel.Error, $"Cannot save the screenshot {full}.");
            else session.Log.Log($"Screenshot saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Checked before the start, but the folder may go away during the run: one line, and play on.
            session.Log.Notify(LogLevel.Error, $"Cannot save the screenshot '{path}': {e.Message}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The display or the window went away under the game: the end a closed window has, without
    /// a word to the window (it is not there), then the process ends with 1.
    /// </summary>
    private void DisplayLost(string why)
    {
        session.Log.Notify(LogLevel.Error, $"The window is gone ({why}); the game ends as if it were closed.");
        session.Settings.Save(session.Settings.Current with { Fullscreen = IsFullscreen, Window = windowed ?? session.Settings.Current.Window });
        session.Dispose();
        audio.Paused = true;
    }

    public void Dispose()
    {
        frontRequests?.Dispose();
        GlfwInputHook.Detach();
        if (events is { Dropped: > 0 } full) session.Log.LogWarning($"{full.Dropped} window input events were dropped: more came in a frame than the backlog holds.");
        // The window as the player left it, for the next start.
        session.Settings.Save(session.Settings.Current with { Fullscreen = IsFullscreen, Window = windowed ?? session.Settings.Current.Window });
        DropPausedFrame();
        // Closing the window saves the preference store (inside the session's dispose).
        session.Dispose();
        renderer.Dispose();
        // The window goes first: closing the sound device waits for its stream to drain, which
        // under PulseAudio can take a second or more.
        Raylib.CloseWindow();
        audio.Dispose();
    }
}
