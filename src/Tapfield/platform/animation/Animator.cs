using Tapfield.Platform.Core;

namespace Tapfield.Platform.Animation;

/// <summary>
/// Named bool parameters that posing components read every frame; game code only flips them.
/// </summary>
public sealed class Animator : Component
{
    // Room for every parameter the figures have, so the first flip of one in play grows nothing.
    private readonly Dictionary<string, bool> parameters = new(16, StringComparer.Ordinal);

    /// <summary>Scales how fast cycles (running, breathing, flailing) play.</summary>
    public float speed { get; set; } = 1f;

    public IReadOnlyDictionary<string, bool> Parameters => parameters;

    public void SetBool(string name, bool value) => parameters[name] = value;

    /// <summary>A parameter never set reads as false.</summary>
    public bool GetBool(string name) => parameters.TryGetValue(name, out bool value) && value;

    public bool HasParameter(string name) => parameters.ContainsKey(name);
}
