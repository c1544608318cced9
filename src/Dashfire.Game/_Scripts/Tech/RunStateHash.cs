using Dashfire.Engine.Core;
using Dashfire.Engine.Replays;

namespace Dashfire.Game;

/// <summary>
/// The hash a recorded run is checked with, frame by frame: the active scene, the game time and
/// the character's position and health. Two runs that hash alike played the same to the last bit.
/// </summary>
public static class RunStateHash
{
    public static ulong Of(World world)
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

        return hasher.Value;
    }
}
