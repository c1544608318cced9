using Dashfire.Engine.Core;
using Dashfire.Engine.Replays;

namespace Dashfire.Game;

/// <summary>
/// The hash a recorded run is checked with, frame by frame: the active scene, the game time, the
/// character's position and health, and every live <see cref="IRunState"/> component. Two runs
/// that hash alike played the same to the last bit.
/// </summary>
public sealed class RunStateHash
{
    private readonly List<IRunState> _states = [];

    public ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var hasher = default(StateHasher);
        hasher.Add(world.Scenes.ActiveScene.BuildIndex);
        hasher.Add(world.Time.TimeSinceStart);
        if (Player.Instance is { IsDestroyed: false } player)
        {
            hasher.Add(player.Transform.Position);
            hasher.Add(player.PlayerStatsModule.CurrentHealth);
        }
        else
        {
            hasher.Add(false);
        }

        _states.Clear();
        world.FindObjectsOfType(_states);
        hasher.Add(_states.Count);
        foreach (var state in _states)
        {
            state.AddToHash(ref hasher);
        }

        return hasher.Value;
    }
}
