/*
 * Builds the settings from the root object of the settings JSON, starting from the defaults and
 * replacing one property at a time. The helpers check a value's kind and range before using it, so
 * a bad one yields null and a reason in the caller's list instead of an exception. SettingsFile
 * joins those reasons with semicolons into one warning and copies the file aside when there are
 * any.
 */
using System.Text.Json;

namespace Tapfield.Platform.Prefs;

/// <summary>Reads settings.json's values one by one, so a value that does not read costs only itself.</summary>
internal static class SettingsReader
{
    public static DesktopSettings Read(JsonElement root, List<string> bad)
    {
        var s = new DesktopSettings();
        // A repeated name is applied again in file order, so "muted": true followed by "muted": 5
        // ends as false.
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // The fallback after ?? has to agree with what the helper's reason tells the
                // player.
                case "muted": s = s with { Muted = Flag(v, p.Name, bad) ?? false }; break;
                case "fullscreen": s = s with { Fullscreen = Flag(v, p.Name, bad) ?? false }; break;
                case "holdAssist": s = s with { HoldAssist = Flag(v, p.Name, bad) ?? false }; break;
                case "tapAssist": s = s with { TapAssist = Flag(v, p.Name, bad) ?? false }; break;
                case "reducedMotion": s = s with { ReducedMotion = Flag(v, p.Name, bad) ?? false }; break;
                case "musicVolume": s = s with { MusicVolume = Volume(v, p.Name, bad) ?? 1f }; break;
                case "effectsVolume": s = s with { EffectsVolume = Volume(v, p.Name, bad) ?? 1f }; break;
                case "window": s = s with { Window = Window(v, bad) }; break;
                default: break;
            }
        }
        return s;
    }

    private static bool? Flag(JsonElement v, string name, List<string> bad)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad.Add($"\"{name}\" is {Quote(v)}, not true or false, so it is off");
        return null;
    }

    private static float? Volume(JsonElement v, string name, List<string> bad)
    {
        // The range is checked before narrowing: 1.00000001 is refused, though as a float it would
        // round to 1.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 1) return (float)d;
        bad.Add($"\"{name}\" is {Quote(v)}, not a number from 0 to 1, so it is 1 (full)");
        return null;
    }

    private static WindowPlacement? Window(JsonElement v, List<string> bad)
    {
        // An explicit null is a valid choice of no placement, so it adds no reason.
        if (v.ValueKind == JsonValueKind.Null) return null;
        // One bad member drops the whole placement; x and y may be negative.
        if (v.ValueKind == JsonValueKind.Object
            && Whole(v, "x") is { } x && Whole(v, "y") is { } y
            && Whole(v, "width") is { } w and > 0 && Whole(v, "height") is { } h and > 0)
            return new WindowPlacement(x, y, w, h);
        bad.Add($"\"window\" is {Quote(v)}, not whole numbers x, y and a width and height above 0, so the window is fitted to the screen");
        return null;
    }

    /// <summary>
    /// TryGetInt32 throws on anything but a number, so the kind is tested first; 100.0 gives null.
    /// </summary>
    private static int? Whole(JsonElement o, string name) =>
        o.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int i) ? i : null;

    // What the file holds, short enough for one log line.
    private static string Quote(JsonElement v)
    {
        string raw = v.GetRawText();
        // 77 characters plus the three dots make 80.
        if (raw.Length > 80) raw = string.Concat(raw.AsSpan(0, 77), "...");
        return v.ValueKind switch
        {
            JsonValueKind.Object or JsonValueKind.Array => $"{SettingsFile.Kind(v)} {raw}",
            _ => raw,
        };
    }
}
