using System.Globalization;
using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>Writes what the player did as an input script that replays the session with the same seed.</summary>
public sealed class ScriptRecorder : IDisposable
{
    private readonly StreamWriter writer;

    public ScriptRecorder(string path, int seed)
    {
        // Every line reaches the file at once: a recording matters most when the game went down.
        writer = new StreamWriter(path) { AutoFlush = true };
        writer.WriteLine("# Tapfield input script: <frame> down|move|up <x> <y> in 1080x1920 canvas pixels; <frame> key <Name> down|up; <frame> focus off|on; <frame> minimise on|off; <frame> pad <Button> down|up; <frame> dt <seconds>");
        writer.WriteLine($"# replay with --seed {seed} and the data folder as it was when the session began");
    }

    // Positions round-trip exactly, so a replay presses the very point that was pressed.
    public void Pointer(int frame, string action, Vector2 p) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {action} {p.X:R} {p.Y:R}"));

    /// <summary>How long the frame lasted, so a replay steps the same time as the recording.</summary>
    public void Step(int frame, double seconds) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} dt {Math.Min(seconds, GameTime.MaxDeltaTime):R}"));

    public void Key(int frame, string key, bool down) => writer.WriteLine($"{frame} key {key} {(down ? "down" : "up")}");

    public void Focus(int frame, bool focused) => writer.WriteLine($"{frame} focus {(focused ? "on" : "off")}");

    public void Minimise(int frame, bool minimised) => writer.WriteLine($"{frame} minimise {(minimised ? "on" : "off")}");

    public void Pad(int frame, PadButton button, bool down) => writer.WriteLine($"{frame} pad {button} {(down ? "down" : "up")}");

    public void Dispose() => writer.Dispose();
}
