using System.CommandLine.Parsing;
using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Reads option values into plain errors ("--frames takes a whole number from 1 to ..."), so a bad
/// command line is one message and exit code 2, never a parser's exception.
/// </summary>
public static class OptionValues
{
    public static int? WholeNumber(ArgumentResult result, int min, int max)
    {
        string name = NameOf(result);
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        string range = max == int.MaxValue && min != int.MinValue ? $"of {min} or more" : $"from {min} to {max}";
        result.AddError($"{name} takes a whole number {range}, not '{TerminalText.Escape(text, 40)}'.");
        return null;
    }

    /// <summary>A date and time in ISO 8601, local unless it names an offset; a day or offset that does not exist is refused.</summary>
    public static DateTimeOffset? Moment(ArgumentResult result)
    {
        string name = NameOf(result);
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces, out var value))
            return value;
        result.AddError($"{name} takes a date and time such as 2026-12-25T13:00:00 (local) or 2026-12-25T13:00:00+01:00, not '{TerminalText.Escape(text, 40)}'.");
        return null;
    }

    /// <summary>A file or folder path: not empty, and nothing the system could not take as a name.</summary>
    public static string? Path(ArgumentResult result)
    {
        string name = NameOf(result);
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{name} needs a path; an empty one names nothing.");
            return null;
        }
        if (text.Contains('\0'))
        {
            result.AddError($"{name}: '{TerminalText.Escape(text, 80)}' is not a usable path.");
            return null;
        }
        return text;
    }

    private static string NameOf(ArgumentResult result) =>
        result.Parent is OptionResult option ? option.Option.Name : "the value";
}
