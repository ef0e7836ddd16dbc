namespace Tapfield.Tests.Support;

/// <summary>One event a fake service was handed, with its parameters in the order given.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyList<(string Name, object Value)> Parameters)
{
    /// <summary>The value of a parameter, or null when the event has none by that name.</summary>
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Name == parameter).Value;

    public override string ToString() =>
        Parameters.Count == 0 ? Name : $"{Name}({string.Join(", ", Parameters.Select(static p => FormattableString.Invariant($"{p.Name}={p.Value}")))})";
}
