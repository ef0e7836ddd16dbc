using Tapfield.Platform.Services.Analytics;

namespace Tapfield.Tests.Support;

/// <summary>Records every attribution event, with a copy of its values as they were when sent.</summary>
public sealed class FakeAttribution : IAttributionService
{
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Sent { get; } = [];

    public IReadOnlyList<string> Events => [.. Sent.Select(static e => e.Name)];

    public void SendEvent(string name, Dictionary<string, string> values) => Sent.Add((name, new Dictionary<string, string>(values)));
}
