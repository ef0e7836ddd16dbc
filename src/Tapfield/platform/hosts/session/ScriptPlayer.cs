using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>Feeds a script's events into the world's input before the frame they are due.</summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> events;
    private readonly List<(int Frame, Vector2 Point)> pendingReleases = [];
    private readonly ReplayClock? clock;
    private readonly ScriptRecorder? recorder;
    private int next;

    /// <param name="clock">Takes the script's frame durations; without it they are ignored.</param>
    /// <param name="recorder">Writes down what the script did, with named points resolved.</param>
    public ScriptPlayer(IReadOnlyList<ScriptEvent> events, ReplayClock? clock = null, ScriptRecorder? recorder = null)
    {
        this.events = events;
        this.clock = clock;
        this.recorder = recorder;
    }

    /// <summary>Called with a <c>shot</c> line's name before the frame it is due is run and drawn.</summary>
    public Action<string>? TakeShot { get; set; }

    public bool Finished => next >= events.Count && pendingReleases.Count == 0;

    /// <summary>
    /// Takes the keys, focus, minimise and pad lines, and records focus and minimise itself; without it
    /// they go straight to the world (and the finger keys) and are recorded here.
    /// </summary>
    public ISessionInput? Session { get; set; }

    /// <summary>Queues every event due at the frame the world is about to run.</summary>
    public void Feed(World world, FingerKeys keys) => Feed(world, keys, world.frameCount + 1);

    /// <summary>Queues every event due at <paramref name="frame"/> of the session (paused frames count too).</summary>
    public void Feed(World world, FingerKeys keys, int frame)
    {
        for (int i = pendingReleases.Count - 1; i >= 0; i--)
        {
            if (pendingReleases[i].Frame > frame) continue;
            world.Input.QueueUp(pendingReleases[i].Point);
            recorder?.Pointer(frame, "up", pendingReleases[i].Point);
            pendingReleases.RemoveAt(i);
        }
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Action)
            {
                case ScriptAction.KeyDown or ScriptAction.KeyUp:
                    bool down = e.Action == ScriptAction.KeyDown;
                    if (Session is { } s) s.Key(e.Key!, down);
                    else keys.Key(world, e.Key!, down);
                    recorder?.Key(frame, e.Key!, down);
                    continue;
                case ScriptAction.FocusLost or ScriptAction.FocusBack:
                    bool focused = e.Action == ScriptAction.FocusBack;
                    if (Session is { } fs) fs.Focus(focused);
                    else
                    {
                        world.SendApplicationFocus(focused);
                        recorder?.Focus(frame, focused);
                    }
                    continue;
                case ScriptAction.MinimiseOn or ScriptAction.MinimiseOff:
                    bool minimised = e.Action == ScriptAction.MinimiseOn;
                    if (Session is { } ms) ms.Minimise(minimised);
                    else
                    {
                        world.SendApplicationPause(minimised);
                        recorder?.Minimise(frame, minimised);
                    }
                    continue;
                case ScriptAction.PadDown or ScriptAction.PadUp:
                    var button = Enum.Parse<PadButton>(e.Key!);
                    bool pressed = e.Action == ScriptAction.PadDown;
                    Session?.Pad(button, pressed);
                    recorder?.Pad(frame, button, pressed);
                    continue;
                case ScriptAction.Step:
                    clock?.UseNext(e.Seconds);
                    continue;
                case ScriptAction.Shot: TakeShot?.Invoke(e.Target!); continue;
            }
            Vector2 p = e.Point;
            if (e.Target is not null)
            {
                if (Locate(world, e.Target) is not { } found)
                {
                    world.Log.LogWarning($"Input script line {e.Line}: '{e.Target}' is missing or inactive at frame {frame}; event skipped.");
                    continue;
                }
                p = found;
            }
            Session?.PointerUsed();
            switch (e.Action)
            {
                case ScriptAction.Down: world.Input.QueueDown(p); recorder?.Pointer(frame, "down", p); break;
                case ScriptAction.Move: world.Input.QueueMove(p); recorder?.Pointer(frame, "move", p); break;
                case ScriptAction.Up: world.Input.QueueUp(p); recorder?.Pointer(frame, "up", p); break;
                case ScriptAction.Click:
                    world.Input.QueueDown(p);
                    recorder?.Pointer(frame, "down", p);
                    pendingReleases.Add((frame + 1, p));
                    break;
            }
        }
    }

    /// <summary>A UI control's centre, or a scene object's position seen through the active camera.</summary>
    public static Vector2? Locate(World world, string name)
    {
        var obj = world.Find(name);
        if (obj is null) return null;
        if (UiSystem.CentreOf(obj) is { } centre) return centre;
        if (Camera.MainOf(world) is not { } cam) return null;
        var s = cam.WorldToScreenPoint(obj.transform.position);
        return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
    }
}
