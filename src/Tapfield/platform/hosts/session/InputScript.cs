/*
 * Turns a text script into a list of ScriptEvent values ordered by frame. Load reads the file's
 * bytes up to a limit, drops a byte order mark, decodes the rest and hands it to Parse, which also
 * takes text directly. Parse treats each line by itself: cut the comment, split into words, check
 * the frame number, then let the action word choose how the rest is checked. The first bad line
 * ends the parse with a FormatException, so a caller gets the whole list or nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Parses input scripts, one event a line: <c>&lt;frame&gt; down|move|up &lt;x&gt; &lt;y&gt;</c> or with
/// <c>@Name</c> for the point, <c>&lt;frame&gt; click Name</c>, <c>&lt;frame&gt; key Name down|up</c>,
/// <c>&lt;frame&gt; focus off|on</c>, <c>&lt;frame&gt; minimise on|off</c>, <c>&lt;frame&gt; pad Button down|up</c>,
/// <c>&lt;frame&gt; dt &lt;seconds&gt;</c>, <c>&lt;frame&gt; shot name</c>; <c>#</c> comments.
/// </summary>
public static class InputScript
{
    private const int MaxShotName = 64;

    /// <summary>The largest script that is played: hours of a recording, well short of what would fill the memory.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <exception cref="FormatException">The script does not parse, or is no file that can be played (a device, a pipe, too large).</exception>
    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadBounded(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            // The extra hint hangs on the word "larger" in the exception's message, so rewording
            // that message where it is thrown would silently drop the hint.
            throw new FormatException($"--input: '{TerminalText.Escape(path)}' cannot be played: {e.Message}{(e.Message.Contains("larger", StringComparison.Ordinal) ? ", the most a script may be" : "")}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--input: '{TerminalText.Escape(path)}' cannot be opened: {e.Message.TrimEnd('.')}.");
        }
        ReadOnlySpan<byte> text = bytes;
        // Decoding would keep the mark as a character that is not white space, and the first
        // line's frame number would then fail to parse.
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return Parse(Encoding.UTF8.GetString(text), path);
    }

    /// <summary>
    /// The source only labels error messages, as in "script:3: ...". Lines may come in any frame
    /// order: frames 30, 10, 30 return as 10, 30, 30.
    /// </summary>
    public static IReadOnlyList<ScriptEvent> Parse(string text, string source = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            // The cut is made at the first '#' wherever it stands, so no name in a script can
            // contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits on white space, which also removes the '\r' that a Windows
            // line ending leaves behind. Blank and comment-only lines yield no words and are
            // skipped.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;

            // The line is quoted escaped and cut short: a damaged file must not flood or steer the terminal.
            string Fail(string why) => throw new FormatException($"{source}:{lineNo}: {why} (line: \"{TerminalText.Escape(lines[i].Trim())}\")");

            // NumberStyles.None takes digits alone, so "+5", "-1" and a number too big for an int
            // fail here, and 0 fails the range test.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                Fail("the first word must be a frame number of 1 or more");
            // Fail throws, and the code after each check relies on that: the switch reads parts[1]
            // without testing the length again.
            if (parts.Length < 2) Fail("an action must follow the frame number");

            switch (parts[1].ToLowerInvariant())
            {
                case "down" or "move" or "up":
                    {
                        var action = parts[1].ToLowerInvariant() switch { "down" => ScriptAction.Down, "move" => ScriptAction.Move, _ => ScriptAction.Up };
                        if (parts.Length == 3 && parts[2].StartsWith('@') && parts[2].Length > 1)
                            events.Add(new ScriptEvent(frame, action, default, parts[2][1..], null, lineNo));
                        else if (parts.Length == 4 && TryFloat(parts[2], out float x) && TryFloat(parts[3], out float y))
                            events.Add(new ScriptEvent(frame, action, new Vector2(x, y), null, null, lineNo));
                        else Fail($"'{Word(parts[1])}' takes two numbers (x y) or @ObjectName");
                        break;
                    }
                case "click":
                    if (parts.Length != 3) Fail("'click' takes one object name");
                    events.Add(new ScriptEvent(frame, ScriptAction.Click, default, parts[2].TrimStart('@'), null, lineNo));
                    break;
                case "key":
                    if (parts.Length != 4 || parts[3].ToLowerInvariant() is not ("down" or "up"))
                        Fail("'key' takes a key name and 'down' or 'up'");
                    // The key's name is kept as written and goes in the argument after the object
                    // name; its spelling is not checked here.
                    events.Add(new ScriptEvent(frame, parts[3].Equals("down", StringComparison.OrdinalIgnoreCase) ? ScriptAction.KeyDown : ScriptAction.KeyUp,
                        default, null, parts[2], lineNo));
                    break;
                case "focus":
                    if (parts.Length != 3 || parts[2].ToLowerInvariant() is not ("off" or "on"))
                        Fail("'focus' takes 'off' or 'on'");
                    events.Add(new ScriptEvent(frame, parts[2].Equals("on", StringComparison.OrdinalIgnoreCase) ? ScriptAction.FocusBack : ScriptAction.FocusLost,
                        default, null, null, lineNo));
                    break;
                case "minimise":
                    if (parts.Length != 3 || parts[2].ToLowerInvariant() is not ("off" or "on"))
                        Fail("'minimise' takes 'on' or 'off'");
                    events.Add(new ScriptEvent(frame, parts[2].Equals("on", StringComparison.OrdinalIgnoreCase) ? ScriptAction.MinimiseOn : ScriptAction.MinimiseOff,
                        default, null, null, lineNo));
                    break;
                case "pad":
                    // Enum.TryParse also accepts numbers, so "42" would parse; IsDefined is what
                    // refuses it.
                    if (parts.Length != 4 || !Enum.TryParse<PadButton>(parts[2], ignoreCase: true, out var button) || !Enum.IsDefined(button)
                        || parts[3].ToLowerInvariant() is not ("down" or "up"))
                        Fail($"'pad' takes a button ({string.Join(", ", Enum.GetNames<PadButton>())}) and 'down' or 'up'");
                    // Storing the parsed value's own name evens out the case: "south" becomes
                    // "South".
                    events.Add(new ScriptEvent(frame, parts[3].Equals("down", StringComparison.OrdinalIgnoreCase) ? ScriptAction.PadDown : ScriptAction.PadUp,
                        default, null, button.ToString(), lineNo));
                    break;
                case "dt":
                    // "NaN" parses and is neither below 0 nor above 1, so only the IsFinite test
                    // stops it. Both 0 and 1 are accepted.
                    if (parts.Length != 3 || !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double dt)
                        || !double.IsFinite(dt) || dt < 0 || dt > 1)
                        Fail("'dt' takes the frame's duration in seconds, 0 to 1");
                    events.Add(new ScriptEvent(frame, ScriptAction.Step, default, null, null, lineNo, dt));
                    break;
                case "shot":
                    // The name becomes a file name in the screenshot folder, so it may not reach outside it.
                    if (parts.Length != 3 || !IsShotName(parts[2]))
                        Fail($"'shot' takes one name of up to {MaxShotName} letters, digits, '-' and '_'");
                    events.Add(new ScriptEvent(frame, ScriptAction.Shot, default, parts[2], null, lineNo));
                    break;
                default:
                    Fail($"unknown action '{Word(parts[1])}' (down, move, up, click, key, focus, minimise, pad, dt, shot)");
                    break;
            }
        }
        // Stable: events of one frame keep their order in the file.
        return [.. events.OrderBy(static e => e.Frame)];
    }

    private static string Word(string s) => TerminalText.Escape(s, 40);

    /// <summary>
    /// Leaving out '.' and both slashes keeps "../x" from naming another folder. All is true for an
    /// empty string, but the split never yields an empty word.
    /// </summary>
    private static bool IsShotName(string s) =>
        s.Length <= MaxShotName && s.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// The invariant culture reads "1.5" alike under every locale. "1e39" overflows a float to
    /// infinity and still parses, hence the IsFinite test.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
