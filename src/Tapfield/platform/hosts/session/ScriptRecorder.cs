using System.Globalization;
using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Writes what the player did as an input script that replays the session with the same seed. A
/// recording that stops taking lines (a full disk) is said once and the game plays on without it.
/// </summary>
public sealed class ScriptRecorder : IDisposable
{
    private readonly string path;
    private StreamWriter? writer;

    /// <exception cref="IOException">The recording cannot be written; the message says it is the recording.</exception>
    public ScriptRecorder(string path, int seed)
    {
        this.path = path;
        try
        {
            // Every line reaches the file at once: a recording matters most when the game went down.
            writer = new StreamWriter(OutputFile.Create(path)) { AutoFlush = true };
            writer.WriteLine("# Tapfield input script: <frame> down|move|up <x> <y> in 1080x1920 canvas pixels; <frame> key <Name> down|up; <frame> focus off|on; <frame> minimise on|off; <frame> pad <Button> down|up; <frame> dt <seconds>");
            writer.WriteLine($"# replay with --seed {seed} and the data folder as it was when the session began");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            throw new IOException($"Cannot write the recording '{TerminalText.Escape(path)}': {e.Message.TrimEnd('.')}.", e);
        }
    }

    /// <summary>Hears once that the recording stopped; the session says it to the player.</summary>
    public Action<string>? Stopped { get; set; }

    // Positions round-trip exactly, so a replay presses the very point that was pressed.
    public void Pointer(int frame, string action, Vector2 p) =>
        Line(string.Create(CultureInfo.InvariantCulture, $"{frame} {action} {p.X:R} {p.Y:R}"));

    /// <summary>How long the frame lasted, so a replay steps the same time as the recording.</summary>
    public void Step(int frame, double seconds) =>
        Line(string.Create(CultureInfo.InvariantCulture, $"{frame} dt {Math.Min(seconds, GameTime.MaxDeltaTime):R}"));

    public void Key(int frame, string key, bool down) => Line($"{frame} key {key} {(down ? "down" : "up")}");

    public void Focus(int frame, bool focused) => Line($"{frame} focus {(focused ? "on" : "off")}");

    public void Minimise(int frame, bool minimised) => Line($"{frame} minimise {(minimised ? "on" : "off")}");

    public void Pad(int frame, PadButton button, bool down) => Line($"{frame} pad {button} {(down ? "down" : "up")}");

    public void Dispose() => Close();

    private void Line(string line)
    {
        if (writer is null) return;
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            Stopped?.Invoke($"The recording '{TerminalText.Escape(path)}' stopped: {e.Message.TrimEnd('.')}. The game plays on; what was recorded up to now is kept.");
        }
    }

    private void Close()
    {
        var closing = writer;
        writer = null;
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
