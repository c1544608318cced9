namespace Dashfire.Engine.Physics;

/// <summary>How a force or torque given to a rigid body changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A force applied over the next fixed step: the velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>An instant kick: the velocity changes by force / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration over the next fixed step, whatever the mass: the velocity changes by it × step.</summary>
    Acceleration,
}
