/*
 * Writes one text line per input event, each starting with its frame number, to a file held open
 * from construction until Dispose.
 */
using System.Globalization;
using System.Numerics;

namespace Tapfield.Platform.Hosts;

/// <summary>Writes what the player did as an input script that replays the session with the same seed.</summary>
public sealed class ScriptRecorder : IDisposable
{
    private readonly StreamWriter writer;

    public ScriptRecorder(string path)
    {
        // An existing file at the path is overwritten. AutoFlush pushes out every line as it is
        // written, so a run that ends without Dispose keeps what it recorded.
        writer = new StreamWriter(path) { AutoFlush = true };
        writer.WriteLine("# Tapfield input script: <frame> down|move|up <x> <y> in 1080x1920 canvas pixels; <frame> key <Name> down|up; <frame> focus off|on");
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every system; at most one
    /// decimal is written, so 12.34 becomes 12.3.
    /// </summary>
    public void Pointer(int frame, string action, Vector2 p) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {action} {p.X:0.#} {p.Y:0.#}"));

    public void Key(int frame, string key, bool down) => writer.WriteLine($"{frame} key {key} {(down ? "down" : "up")}");

    public void Focus(int frame, bool focused) => writer.WriteLine($"{frame} focus {(focused ? "on" : "off")}");

    public void Dispose() => writer.Dispose();
}
