using System.Text.Json.Serialization;

namespace Tapfield.Platform.Prefs;

// Generated at build time, so the settings read and write without reflection in a trimmed build.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
