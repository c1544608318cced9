namespace Dashfire.Engine.UI;

/// <summary>The click actions of a button: callbacks added in code, run in the order they were added.</summary>
public sealed class ClickEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; one that was never added is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, index), .. _listeners.AsSpan(index + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Runs every listener; listeners added or removed meanwhile take effect from the next click.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            listener();
        }
    }
}
