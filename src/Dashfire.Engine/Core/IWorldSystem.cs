namespace Dashfire.Engine.Core;

/// <summary>An engine system run after the components' physics steps, once per fixed step (the physics world).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>An engine system run once per frame after the timed routines (tweens, then cameras).</summary>
public interface ILateFrameSystem
{
    void LateFrame(float deltaTime);
}

/// <summary>What to do when a component's step throws.</summary>
public enum ComponentErrorPolicy
{
    /// <summary>Log the error with the component and step, and carry on (play).</summary>
    LogAndContinue,

    /// <summary>Let the exception out of the frame (tests).</summary>
    Rethrow,
}
