using System.Globalization;
using System.Text;

namespace Tapfield.Platform.Core;

/// <summary>
/// Text from files and scripts made safe to echo: control characters (escape sequences that a
/// terminal would obey, line breaks that would forge log lines) shown as escapes, and long text
/// cut, so one damaged line cannot flood the screen.
/// </summary>
public static class TerminalText
{
    /// <summary>How much of a quoted line is shown.</summary>
    public const int DefaultMax = 200;

    /// <param name="keepLineBreaks">Lets line breaks through, for the game's own messages that span lines.</param>
    public static string Escape(string text, int max = DefaultMax, bool keepLineBreaks = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool clean = text.Length <= max;
        if (clean)
        {
            for (int i = 0; i < text.Length; i++)
            {
                if (NeedsEscape(text, i) && !(keepLineBreaks && text[i] == '\n')) { clean = false; break; }
            }
        }
        if (clean) return text;

        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        int shown = Math.Min(text.Length, max);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n' when keepLineBreaks: sb.Append('\n'); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(text, i)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > max) sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length - max} more characters)");
        return sb.ToString();
    }

    // C0 and C1 controls, DEL, bidirectional overrides and lone surrogates (which no terminal can show).
    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202e';
    }
}
