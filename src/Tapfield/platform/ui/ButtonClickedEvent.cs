namespace Tapfield.Platform.UI;

/// <summary>The handlers a control calls, in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = [];
    // The handlers as a click found them (one may add or clear others); kept, so a click allocates nothing.
    private Action[] calling = [];
    private bool invoking;

    public int Count => listeners.Count;

    public void AddListener(Action a)
    {
        listeners.Add(a);
        if (calling.Length < listeners.Count) calling = new Action[Math.Max(4, listeners.Count * 2)];
    }

    public void RemoveAllListeners() => listeners.Clear();

    internal void Invoke(Tapfield.Platform.Core.World world, Tapfield.Platform.Core.Component owner)
    {
        int n = listeners.Count;
        // A handler that clicks this control again gets a copy of its own.
        bool own = !invoking && calling.Length >= n;
        var calls = own ? calling : listeners.ToArray();
        if (own)
        {
            listeners.CopyTo(calls);
            invoking = true;
        }
        try
        {
            for (int i = 0; i < n; i++)
                world.Guard(owner, Tapfield.Platform.Core.Moment.Callback, calls[i], "onClick");
        }
        finally
        {
            if (own)
            {
                Array.Clear(calls, 0, n);
                invoking = false;
            }
        }
    }
}
