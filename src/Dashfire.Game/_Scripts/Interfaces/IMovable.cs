namespace Dashfire.Game;

/// <summary>Anything that runs: track elements push it, throw it and tell it when it has fallen.</summary>
public interface IMovable
{
    /// <summary>Raises the current speed by a fraction (0.5 is +50 %); it wears off as the speed eases back.</summary>
    void AddSpeedForTime(float extraAcceleration);

    /// <summary>Lowers the current speed by a fraction, never below standing still.</summary>
    void DecreaseSpeedForTime(float decreaseSpeed);

    /// <summary>Jumps this high, covering about this distance forward, in this time.</summary>
    void MakeJump(float jumpHeight, float jumpRange, float jumpTime);

    /// <summary>A jump ended with nothing underneath.</summary>
    void OnFallHandler();
}
