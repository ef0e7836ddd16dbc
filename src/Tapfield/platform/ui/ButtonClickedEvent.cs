namespace Tapfield.Platform.UI;

/// <summary>The handlers a control calls, in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action a) => listeners.Add(a);

    public void RemoveAllListeners() => listeners.Clear();

    internal void Invoke(Tapfield.Platform.Core.World world, Tapfield.Platform.Core.Component owner)
    {
        foreach (var l in listeners.ToArray())
            world.Guard(owner, Tapfield.Platform.Core.Moment.Callback, l, "onClick");
    }
}
