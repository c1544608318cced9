namespace Dashfire.Engine.Routines;

/// <summary>
/// A routine that waits the game seconds <paramref name="seconds"/> gives as it starts, then runs
/// <paramref name="then"/>. Made once and run again and again, it allocates nothing; a stopped run
/// starts from its wait next time.
/// </summary>
public sealed class WaitThen(Func<float> seconds, Action then) : IEnumerator<Wait>
{
    private bool _waited;

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            Current = Wait.Seconds(seconds());
            return true;
        }

        _waited = false;
        then();
        return false;
    }

    public void Reset() => _waited = false;

    public void Dispose() => _waited = false;
}
