using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// A designer-composed set of effects played by code: every <see cref="FeedbackEffect"/> on this
/// object and its children, each after its own delay.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    // Made with the type; a static lambda would be made on the first play, mid-run.
    private static readonly Predicate<Routine> HasEnded = static routine => !routine.IsRunning;

    private readonly List<FeedbackEffect> _effects = [];
    private readonly List<Routine> _delayed = [];
    private double _endsAt;

    /// <summary>Seconds from Play until the last effect has finished.</summary>
    public float TotalDuration
    {
        get
        {
            CollectEffects();
            var total = 0f;
            foreach (var effect in _effects)
            {
                total = Math.Max(total, effect.Delay + effect.Duration);
            }

            return total;
        }
    }

    public bool IsPlaying => IsActiveAndEnabled && Time.TimeSinceStart < _endsAt;

    // The list of effects is sized with the object, so its first play in a fight makes nothing.
    protected override void Awake() => CollectEffects();

    /// <summary>Plays every effect; effects with no delay start at once.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _delayed.RemoveAll(HasEnded);
        _endsAt = Time.TimeSinceStart + TotalDuration;
        foreach (var effect in _effects)
        {
            if (!effect.IsActiveAndEnabled)
            {
                continue;
            }

            if (effect.Delay <= 0f)
            {
                effect.PlayEffect();
            }
            else
            {
                _delayed.Add(StartRoutine(PlayLater(effect)));
            }
        }
    }

    /// <summary>Stops every effect and drops the delayed ones that have not started.</summary>
    public void Stop()
    {
        foreach (var routine in _delayed)
        {
            StopRoutine(routine);
        }

        _delayed.Clear();
        CollectEffects();
        foreach (var effect in _effects)
        {
            effect.StopEffect();
        }

        _endsAt = 0d;
    }

    private IEnumerator<Wait> PlayLater(FeedbackEffect effect)
    {
        yield return Wait.Seconds(effect.Delay);
        if (effect.IsActiveAndEnabled)
        {
            effect.PlayEffect();
        }
    }

    private void CollectEffects()
    {
        _effects.Clear();
        GameObject.GetComponentsInChildren(_effects, includeInactive: true);
    }
}
