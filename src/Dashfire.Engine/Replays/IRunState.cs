namespace Dashfire.Engine.Replays;

/// <summary>
/// A component whose state a recorded run is checked against (a unit, a missile, a wallet): it adds
/// what matters of it to the frame's state hash. Live, enabled ones are hashed in hierarchy order.
/// </summary>
public interface IRunState
{
    void AddToHash(ref StateHasher hasher);
}
