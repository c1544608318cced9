using Dashfire.Engine.Core;

namespace Dashfire.Engine.Feedback;

/// <summary>
/// One effect of a feedback player: a sound, a particle burst, a shake, a punch, a fade, a haptic.
/// It sits on the player's object (or below it) and is played by it, after its own delay.
/// </summary>
public abstract class FeedbackEffect : Component
{
    [DesignerField(Min = 0)]
    private float _delay;

    /// <summary>Seconds of game time between the player's Play and this effect's start.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = Math.Max(0f, value);
    }

    /// <summary>How long the effect runs once started, in seconds of game time.</summary>
    public virtual float Duration => 0f;

    /// <summary>Starts the effect now.</summary>
    public abstract void PlayEffect();

    /// <summary>Cuts a running effect short; most effects have nothing to stop.</summary>
    public virtual void StopEffect()
    {
    }
}
