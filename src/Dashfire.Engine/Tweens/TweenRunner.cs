using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>
/// Plays every live tween of a world in game time, once per frame after the timed routines. Tweens
/// update in the order they were made, so of two driving the same value the later one wins.
/// </summary>
public sealed class TweenRunner : ILateFrameSystem
{
    // Room for a busy fight from the start: tweens kept by their owners stay listed while paused.
    private readonly List<Entry> _tweens = new(512);
    private readonly World _world;
    private bool _anyRestarted;

    internal TweenRunner(World world) => _world = world;

    /// <summary>Live tweens playing on their own; a sequence counts once, with its steps.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var entry in _tweens)
            {
                if (IsLive(entry))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>An empty sequence that plays from the next update.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>
    /// Kills every tween that writes <paramref name="target"/>, and every sequence holding one; with
    /// <paramref name="complete"/> those tweens first jump to their end values and fire their callbacks.
    /// Returns how many tweens of <paramref name="target"/> were killed.
    /// </summary>
    public int KillAll(Transform target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Callbacks fired by completing may make tweens; those are left alone.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _tweens[i];
            if (IsLive(entry))
            {
                killed += entry.Tween.KillTargeting(target, complete);
            }
        }

        return killed;
    }

    public void LateFrame(float deltaTime)
    {
        var frame = _world.Time.FrameCount;
        var anyEnded = _anyRestarted;
        _anyRestarted = false;
        // Tweens made while walking (by a callback) wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _tweens[i];
            var tween = entry.Tween;
            if (IsLive(entry))
            {
                if (tween.IsPaused)
                {
                    tween.DieIfTargetDestroyed();
                }
                else
                {
                    // Time counts from when the tween was made: one made during this frame has had none yet.
                    tween.Advance(tween.BornInFrame == frame ? 0f : deltaTime);
                }
            }

            anyEnded |= !IsLive(entry);
        }

        if (anyEnded)
        {
            RemoveEnded();
        }
    }

    /// <summary>The runner of the world <paramref name="transform"/> is in.</summary>
    internal static TweenRunner Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.World?.Tweens
            ?? throw new InvalidOperationException($"'{transform.PathFromRoot}' is not in a world, so it cannot be tweened; add it to a scene first.");
    }

    internal TTween Add<TTween>(TTween tween)
        where TTween : Tween
    {
        tween.BornInFrame = _world.Time.FrameCount;
        _tweens.Add(new Entry(tween, tween.Listing));
        return tween;
    }

    /// <summary>
    /// A restarted tween: timed from this frame and listed last, as a new one would be, so of two
    /// driving one value the one restarted later wins. Its earlier entry goes stale and is dropped.
    /// </summary>
    internal void Rejoin(Tween tween)
    {
        tween.BornInFrame = _world.Time.FrameCount;
        tween.Listing++;
        _tweens.Add(new Entry(tween, tween.Listing));
        _anyRestarted = true;
    }

    internal void Invoke(Action? callback, Tween tween)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception exception) when (LogCallbackError(exception, tween))
        {
        }
    }

    /// <summary>Under <see cref="ComponentErrorPolicy.LogAndContinue"/> a throwing callback is logged and play goes on.</summary>
    private bool LogCallbackError(Exception exception, Tween tween)
    {
        if (_world.ErrorPolicy == ComponentErrorPolicy.Rethrow)
        {
            return false;
        }

        var source = tween.Target is { } target ? $"The completion callback of a tween of '{target.PathFromRoot}'" : "A sequence callback";
        _world.Log.Error($"{source} threw: {exception}");
        return true;
    }

    // A tween appended to a sequence leaves the runner's list: the sequence plays it.
    private static bool IsRunningAlone(Tween tween) => tween.IsActive && tween.Owner is null;

    private static bool IsLive(Entry entry) => entry.Listing == entry.Tween.Listing && IsRunningAlone(entry.Tween);

    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var entry = _tweens[i];
            if (IsLive(entry))
            {
                _tweens[kept++] = entry;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>A tween in the list; only the entry of its latest listing plays it.</summary>
    private readonly record struct Entry(Tween Tween, int Listing);
}
