namespace Dashfire.Game;

/// <summary>
/// The handlers of an event kept in a list rather than a combined delegate, so subscribing and
/// unsubscribing in play make nothing new. As with a delegate, a raise calls the handlers subscribed
/// when it began, in order, and an unsubscribe takes the last one that matches.
/// </summary>
internal sealed class Listeners<T>
{
    private readonly List<Action<T>> _handlers = new(4);
    private Action<T>[] _raising = new Action<T>[4];
    private bool _isRaising;

    public void Add(Action<T>? handler)
    {
        if (handler is not null)
        {
            _handlers.Add(handler);
        }
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        var index = _handlers.LastIndexOf(handler);
        if (index >= 0)
        {
            _handlers.RemoveAt(index);
        }
    }

    public void Raise(T value)
    {
        var count = _handlers.Count;
        if (count == 0)
        {
            return;
        }

        // A raise from inside a handler takes a snapshot of its own.
        var snapshot = _isRaising ? new Action<T>[count] : Room(count);
        _handlers.CopyTo(snapshot);
        var outer = _isRaising;
        _isRaising = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i](value);
            }
        }
        finally
        {
            _isRaising = outer;
            Array.Clear(snapshot, 0, count);
        }
    }

    private Action<T>[] Room(int count)
    {
        if (_raising.Length < count)
        {
            _raising = new Action<T>[Math.Max(count, 2 * _raising.Length)];
        }

        return _raising;
    }
}
