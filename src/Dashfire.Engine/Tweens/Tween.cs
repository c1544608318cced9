using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>
/// An animation played by a <see cref="TweenRunner"/> in game time: it waits out its delay, starts
/// (reading its start value then), plays for its duration, writes its end value and completes.
/// A tween runs on its own, or as a step of the <see cref="Sequence"/> it was appended to.
/// Settings are chained with <see cref="TweenSettings"/>. A tween played many times is kept and
/// replayed with <see cref="Restart"/>; <see cref="Pause"/> holds it where it is.
/// </summary>
public abstract class Tween
{
    /// <summary>
    /// The ease of every tween whose caller names none, except jumps (their hops are their easing)
    /// and sequences (their steps have their own), which play at even speed.
    /// </summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Float frame times summed over a second land a hair either side of it; the end counts within this.
    private protected const double EndTolerance = 1e-6;

    private TweenPhase _phase;
    private double _elapsed;
    private float _delay;
    private bool _paused;

    /// <summary>A tween of a transform, played by the runner of the transform's world.</summary>
    private protected Tween(Transform target, double duration, Ease ease)
        : this(TweenRunner.Of(target), target, duration, ease)
    {
    }

    private protected Tween(TweenRunner runner, Transform? target, double duration, Ease ease)
    {
        if (!double.IsFinite(duration) || duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a non-negative number of seconds.");
        }

        Runner = runner;
        Target = target;
        Length = duration;
        Ease = ease;
    }

    /// <summary>The transform this tween writes; null for a sequence.</summary>
    public Transform? Target { get; }

    /// <summary>Seconds of game time from start to end, not counting the delay.</summary>
    public float Duration => (float)Length;

    /// <summary>Seconds of game time between being played and starting; set before the tween first plays.</summary>
    public float Delay
    {
        get => _delay;
        internal set
        {
            if (!IsUntouched || Owner is not null)
            {
                throw new InvalidOperationException("Set a tween's delay before it first plays and before a sequence takes it.");
            }

            _delay = value;
        }
    }

    public Ease Ease { get; internal set; }

    /// <summary>Still to play or playing: neither completed nor killed.</summary>
    public bool IsActive => _phase is TweenPhase.Waiting or TweenPhase.Playing;

    /// <summary>Started (past its delay, or its turn come in a sequence) and not yet ended.</summary>
    public bool IsPlaying => _phase == TweenPhase.Playing;

    /// <summary>Reached its end (or was killed with completion) and fired its callback.</summary>
    public bool IsComplete => _phase == TweenPhase.Completed;

    /// <summary>Held by <see cref="Pause"/>: it keeps its place and gets no time until played again.</summary>
    public bool IsPaused => _paused;

    internal TweenRunner Runner { get; }

    /// <summary>Called once, on the frame the tween ends, after its end value is written.</summary>
    internal Action? CompletionCallback { private get; set; }

    /// <summary>The sequence this tween is a step of; the sequence alone then plays it.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>The frame the tween was made in; it gets no time from that frame.</summary>
    internal long BornInFrame { get; set; }

    internal bool IsKilled => _phase == TweenPhase.Killed;

    /// <summary>Which of the runner's entries for this tween is live; a restart makes a new one and leaves the old to be dropped.</summary>
    internal int Listing { get; set; }

    /// <summary>Never advanced, so its timing may still change and a sequence may take it.</summary>
    internal bool IsUntouched => _phase == TweenPhase.Waiting && _elapsed == 0;

    /// <summary>Seconds from being played to the end: the delay plus the duration.</summary>
    internal double TotalLength => Delay + Length;

    /// <summary>Seconds from start to end; a sequence's grows as steps are appended.</summary>
    private protected double Length { get; set; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and fires its
    /// completion callback. A step of a sequence takes the sequence with it, never completing it.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        End(complete);
        Owner?.Kill();
    }

    /// <summary>
    /// Stops the tween advancing where it is, until <see cref="Play"/> or <see cref="Restart"/>; called
    /// on the frame it was made, it never plays on its own. A paused tween still dies with its target.
    /// </summary>
    public void Pause()
    {
        EnsureNotStep(nameof(Pause));
        _paused = true;
    }

    /// <summary>Lets a paused tween advance again from where it stopped.</summary>
    public void Play()
    {
        EnsureNotStep(nameof(Play));
        _paused = false;
    }

    /// <summary>
    /// Plays the tween again from the start, whatever it is doing: its clock goes back to zero, it waits
    /// out its delay again and reads its start value again when it starts, and its callback fires again
    /// at the end. It gets no time on the frame it restarts, and plays after the tweens made before
    /// the restart, as a new one would. A tween whose target is gone stays dead.
    /// </summary>
    public void Restart()
    {
        EnsureNotStep(nameof(Restart));
        _paused = false;
        if (IsTargetDestroyed)
        {
            End(complete: false);
            return;
        }

        Rewind();
        Runner.Rejoin(this);
    }

    /// <summary>
    /// Changes the duration of a tween kept for replays, while it is not playing: before it first
    /// plays, or once it (or the sequence it is a step of) has ended. A sequence lays its steps out
    /// again when it restarts; its own length is its steps'.
    /// </summary>
    public void SetDuration(float seconds)
    {
        if (this is Sequence)
        {
            throw new InvalidOperationException("A sequence's length comes from its steps; set theirs.");
        }

        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's duration is a non-negative number of seconds.");
        }

        EnsureNotPlaying("duration");
        Length = seconds;
    }

    /// <summary>Ends this tween alone, leaving any sequence it is a step of to the caller.</summary>
    internal void End(bool complete)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete || IsTargetDestroyed)
        {
            Die();
            return;
        }

        if (_phase == TweenPhase.Waiting)
        {
            _phase = TweenPhase.Playing;
            Begin();
        }

        Finish();
    }

    internal void Advance(double deltaTime) => AdvanceTo(_elapsed + deltaTime);

    /// <summary>Sets this tween's clock to <paramref name="elapsed"/> seconds after it was played.</summary>
    internal void AdvanceTo(double elapsed)
    {
        if (!IsActive)
        {
            return;
        }

        if (IsTargetDestroyed)
        {
            Die();
            return;
        }

        _elapsed = elapsed;
        var time = elapsed - Delay;
        if (time + EndTolerance < 0)
        {
            return;
        }

        if (_phase == TweenPhase.Waiting)
        {
            _phase = TweenPhase.Playing;
            Begin();
        }

        if (time + EndTolerance < Length)
        {
            Evaluate(time);
        }
        else
        {
            Finish();
        }
    }

    /// <summary>Kills a paused tween whose target was destroyed, as advancing would.</summary>
    internal void DieIfTargetDestroyed()
    {
        if (IsActive && IsTargetDestroyed)
        {
            Die();
        }
    }

    /// <summary>Back to the state it was made in: waiting, with its clock at zero.</summary>
    internal void Rewind()
    {
        _phase = TweenPhase.Waiting;
        _elapsed = 0;
        OnRewound();
    }

    /// <summary>Ends this tween if it writes <paramref name="target"/>; returns how many tweens ended.</summary>
    internal virtual int KillTargeting(Transform target, bool complete)
    {
        if (!IsActive || Target != target)
        {
            return 0;
        }

        End(complete);
        return 1;
    }

    /// <summary>Reads the start value; runs once, when the delay is over or a sequence reaches this step.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value <paramref name="time"/> seconds after the start; from <see cref="Length"/> on, the end value.</summary>
    private protected abstract void Evaluate(double time);

    private protected virtual void OnKilled()
    {
    }

    private protected virtual void OnRewound()
    {
    }

    /// <summary>The eased progress <paramref name="time"/> seconds after the start: 1 at the end.</summary>
    private protected float Progress(double time) =>
        time >= Length ? 1f : Easing.Evaluate(Ease, (float)(time / Length));

    /// <summary>Settings of a kept tween change only between plays, never under a running sequence.</summary>
    private protected void EnsureNotPlaying(string setting)
    {
        var outermost = this;
        while (outermost.Owner is not null)
        {
            outermost = outermost.Owner;
        }

        if (outermost.IsActive && !outermost.IsUntouched)
        {
            throw new InvalidOperationException($"Change a tween's {setting} while it is not playing: before it first plays, or once it has ended or been killed.");
        }
    }

    private bool IsTargetDestroyed => Target is { GameObject.IsDestroyed: true };

    private void EnsureNotStep(string operation)
    {
        if (Owner is not null)
        {
            throw new InvalidOperationException($"{operation} a step of a sequence through its sequence.");
        }
    }

    private void Finish()
    {
        Evaluate(Length);
        if (!IsActive)
        {
            // A sequence whose step died on the way, or whose step's callback killed it.
            return;
        }

        _phase = TweenPhase.Completed;
        Runner.Invoke(CompletionCallback, this);
    }

    private void Die()
    {
        _phase = TweenPhase.Killed;
        OnKilled();
    }

    private enum TweenPhase
    {
        Waiting,
        Playing,
        Completed,
        Killed,
    }
}
