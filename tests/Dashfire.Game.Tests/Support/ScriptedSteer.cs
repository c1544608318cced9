using Dashfire.Engine.Input;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Support;

/// <summary>
/// A scripted hand on the arrow keys for playing shipped levels headless: it lines the character
/// up with the nearest enemy ahead, steps aside from a stone in its path, and otherwise keeps to
/// the middle of the track.
/// </summary>
internal sealed class ScriptedSteer(TestGame game)
{
    private const float StoneLookAhead = 14f;
    private const float StoneClearance = 1.8f;
    private const float SideStep = 2.4f;
    private const float DeadBand = 0.4f;

    private readonly List<StoneObstacle> _stones = [];

    public void Steer()
    {
        var player = Player.Instance!.Transform.Position;
        var targetX = NearestEnemyX(player) ?? 0f;

        _stones.Clear();
        game.World.FindObjectsOfType(_stones);
        foreach (var stone in _stones)
        {
            var position = stone.Transform.Position;
            var ahead = position.Z - player.Z;
            if (ahead > 0f && ahead < StoneLookAhead && MathF.Abs(position.X - targetX) < StoneClearance)
            {
                // Pass on the side with more deck.
                targetX = position.X > 0f ? position.X - SideStep : position.X + SideStep;
            }
        }

        game.KeyUp(Key.Left);
        game.KeyUp(Key.Right);
        if (targetX > player.X + DeadBand)
        {
            game.KeyDown(Key.Right);
        }
        else if (targetX < player.X - DeadBand)
        {
            game.KeyDown(Key.Left);
        }
    }

    private static float? NearestEnemyX(System.Numerics.Vector3 player)
    {
        float? targetX = null;
        var nearest = float.MaxValue;
        foreach (var group in EnemiesManager.Instance!.CreatedEnemyGroups)
        {
            foreach (var enemy in group.Enemies)
            {
                var position = enemy.Transform.Position;
                var ahead = position.Z - player.Z;
                if (ahead > 2f && ahead < nearest)
                {
                    nearest = ahead;
                    targetX = position.X;
                }
            }
        }

        return targetX;
    }
}
