using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// A trigger volume that acts once on each object carrying <typeparamref name="TTarget"/>: the
/// target is looked for on the entering collider's own object, acted on, and remembered for the
/// trigger's lifetime. A target whose action fails is not remembered, so it fails again next time.
/// </summary>
public abstract class OncePerObjectTrigger<TTarget> : Component, ITriggerListener
    where TTarget : class
{
    // Made with the trigger, so the first target it acts on adds without growing the list.
    private readonly List<TTarget> _actedOn = new(2);

    /// <summary>How many objects this trigger has acted on so far.</summary>
    public int ActedOnCount => _actedOn.Count;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var target = other.GameObject.GetComponent<TTarget>();
        if (target is null || _actedOn.Contains(target))
        {
            return;
        }

        Act(target);
        _actedOn.Add(target);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>What the trigger does to a target the first time it enters.</summary>
    protected abstract void Act(TTarget target);
}
