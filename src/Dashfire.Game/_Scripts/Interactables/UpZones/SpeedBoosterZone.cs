using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Raises the current speed of anything that runs through it by a fraction, once per runner.</summary>
public sealed class SpeedBoosterZone : OncePerObjectTrigger<IMovable>
{
    [DesignerField]
    private float _speedBoost = 0.5f;

    protected override void Act(IMovable target) => target.AddSpeedForTime(_speedBoost);
}
