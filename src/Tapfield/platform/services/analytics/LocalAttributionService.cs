/*
 * Passes each attribution event to a single JsonLinesFile that the service creates, owns and
 * disposes; the path and the unwritten lines are read straight from that object.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Analytics;

/// <summary>Attribution events kept on this machine: one JSON line per event in <c>attribution.jsonl</c>.</summary>
public sealed class LocalAttributionService : IAttributionService, IDisposable
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesFile file;

    public LocalAttributionService(string dataDir, string sessionId, Action<string> logError, TimeProvider? time = null,
        SaveFailureNotice? saveFailures = null) =>
        file = new JsonLinesFile(Path.Combine(dataDir, FileName), sessionId, logError, time, saveFailures);

    public string FilePath => file.Path;

    public IReadOnlyList<string> Unwritten => file.Unwritten;

    public void SendEvent(string name, Dictionary<string, string> values) =>
        file.Append(name, w =>
        {
            // The pairs get an object of their own, so a key cannot clash with the line's other
            // fields: level=3 gives "values":{"level":"3"}, and an empty dictionary still gives
            // "values":{}.
            w.WriteStartObject("values");
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        });

    public void Dispose() => file.Dispose();
}
