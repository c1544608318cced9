using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// An effect that runs over <see cref="Duration"/> seconds of game time: each frame while it runs
/// it is told its progress, 0 to 1, and it is told once more when it ends or is stopped.
/// </summary>
public abstract class TimedFeedback : FeedbackEffect, IUpdatable
{
    [DesignerField(Min = 0)]
    private float _duration = 0.3f;

    private float _elapsed;

    public override float Duration => _duration;

    /// <summary>Sets the run time in seconds (0 makes the effect jump to its end at once).</summary>
    public void SetDuration(float seconds) => _duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    public bool IsRunning { get; private set; }

    public sealed override void PlayEffect()
    {
        if (!Begin())
        {
            return;
        }

        IsRunning = true;
        _elapsed = 0f;
        if (_duration <= 0f)
        {
            Finish();
            return;
        }

        Apply(0f);
    }

    public sealed override void StopEffect()
    {
        if (IsRunning)
        {
            Finish();
        }
    }

    void IUpdatable.Update()
    {
        if (!IsRunning)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (_elapsed >= _duration)
        {
            Finish();
            return;
        }

        Apply(_elapsed / _duration);
    }

    /// <summary>Takes hold of the target as the effect starts; false skips the effect (no target).</summary>
    protected abstract bool Begin();

    /// <summary>Shows the effect at <paramref name="progress"/>, 0 (start) to 1 (end).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Leaves the target as the effect's end state says.</summary>
    protected abstract void End();

    protected override void OnDisable() => StopEffect();

    private void Finish()
    {
        IsRunning = false;
        End();
    }
}
