namespace CoilRush.Engine;

/// <summary>A button's click listeners, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    // Replaced, never mutated, so a listener may add or remove listeners while the event runs.
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration of that listener.</summary>
    public void RemoveListener(Action listener)
    {
        if (Array.IndexOf(_listeners, listener) < 0) return;
        _listeners = Array.FindAll(_listeners, l => l != listener);
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener; an exception stops the rest and propagates.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners) l();
    }

    /// <summary>Calls every listener, logging failures so one broken listener doesn't starve the others.</summary>
    internal void InvokeLogged(Log log, string owner)
    {
        foreach (var l in _listeners)
        {
            try { l(); }
            catch (Exception e) { log.Caught($"Click listener of '{owner}' failed: {e}"); }
        }
    }
}
