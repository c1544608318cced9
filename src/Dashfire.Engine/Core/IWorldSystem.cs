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
