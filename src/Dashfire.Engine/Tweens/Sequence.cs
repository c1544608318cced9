using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>
/// Tweens, callbacks and pauses played one after another, from the next update on. Each step has a
/// start time on the sequence's clock, so time left over when a step ends carries into the next.
/// The sequence owns its steps: they play only as its steps, and killing it kills them uncompleted.
/// A sequence is built before it first plays; kept for replays, it lays its steps out again on each
/// restart, so steps given a new duration in between start where they now should.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private readonly List<Placement> _layout = [];
    private double _lastStepStart;

    internal Sequence(TweenRunner runner)
        : base(runner, target: null, duration: 0, Ease.Linear)
    {
    }

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        Place(tween, Length);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> alongside the step added last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(tween, _lastStepStart, joined: true);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuilding();
        Place(new CallbackStep(Runner, callback) { Owner = this }, Length);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is a non-negative number of seconds.");
        }

        EnsureBuilding();
        _layout.Add(new Placement(-1, Joined: false, seconds));
        _lastStepStart = Length;
        Length += seconds;
        return this;
    }

    internal override int KillTargeting(Transform target, bool complete)
    {
        if (!IsActive)
        {
            return 0;
        }

        var killed = 0;
        for (var i = 0; i < _steps.Count; i++)
        {
            killed += _steps[i].Tween.KillTargeting(target, complete);
        }

        if (killed > 0)
        {
            // Without those steps the rest would play a different animation; it goes too.
            End(complete: false);
        }

        return killed;
    }

    private protected override void Begin()
    {
    }

    private protected override void Evaluate(double time)
    {
        var atEnd = time >= Length;
        var clock = atEnd || Ease == Ease.Linear ? time : Length * Easing.Evaluate(Ease, (float)(time / Length));
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (!step.Tween.IsActive)
            {
                continue;
            }

            // Steps start in order, so the first not yet due ends the walk.
            var stepTime = clock - step.Start;
            if (!atEnd && stepTime + EndTolerance < 0)
            {
                break;
            }

            // At the end every step is driven past its own end, so rounding cannot leave one unfinished.
            step.Tween.AdvanceTo(atEnd ? double.PositiveInfinity : stepTime);
            if (!IsActive)
            {
                // A callback killed this sequence.
                return;
            }

            if (step.Tween.IsKilled)
            {
                // Its target was destroyed; the steps after it would animate a broken scene.
                End(complete: false);
                return;
            }
        }
    }

    private protected override void OnRewound()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            _steps[i].Tween.Rewind();
        }

        LayOut();
    }

    // The steps' starts and the length again, from how each was added; a nested sequence was laid out by its own rewind.
    private void LayOut()
    {
        Length = 0;
        _lastStepStart = 0;
        foreach (var placement in _layout)
        {
            if (placement.Step < 0)
            {
                _lastStepStart = Length;
                Length += placement.Interval;
                continue;
            }

            var tween = _steps[placement.Step].Tween;
            var start = placement.Joined ? _lastStepStart : Length;
            _steps[placement.Step] = new Step(tween, start);
            _lastStepStart = start;
            Length = Math.Max(Length, start + tween.TotalLength);
        }
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            _steps[i].Tween.End(complete: false);
        }
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuilding();
        if (tween.Runner != Runner)
        {
            throw new ArgumentException("That tween belongs to another world.", nameof(tween));
        }

        if (tween.Owner is not null)
        {
            throw new ArgumentException("That tween is already a step of a sequence.", nameof(tween));
        }

        if (!tween.IsUntouched)
        {
            throw new ArgumentException("That tween has already played or been killed; a sequence takes only fresh tweens.", nameof(tween));
        }

        for (Tween? outer = this; outer is not null; outer = outer.Owner)
        {
            if (outer == tween)
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }

        tween.Owner = this;
    }

    private void Place(Tween tween, double start, bool joined = false)
    {
        _layout.Add(new Placement(_steps.Count, joined, 0));
        _steps.Add(new Step(tween, start));
        if (!joined)
        {
            _lastStepStart = start;
        }

        Length = Math.Max(Length, start + tween.TotalLength);
    }

    private void EnsureBuilding()
    {
        if (!IsUntouched)
        {
            throw new InvalidOperationException("This sequence has already played or been killed; build a sequence before its first update.");
        }

        // The outer sequence placed this one by its length when it was appended.
        if (Owner is not null)
        {
            throw new InvalidOperationException("This sequence is a step of another; build it before appending it.");
        }
    }

    private readonly record struct Step(Tween Tween, double Start);

    /// <summary>How a step or an interval was added: a step's index (joined to the one before, or after everything), or -1 and the interval's seconds.</summary>
    private readonly record struct Placement(int Step, bool Joined, double Interval);
}
