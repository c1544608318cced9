namespace Dashfire.Game;

/// <summary>
/// What the autoplay bot decides: the sideways position to steer for. It weighs a row of positions
/// across the steering field against what is in view — deck under the path, trampolines and the
/// portal to line up with, coins to take, stones and incoming missiles to stay clear of, enemies
/// to line up the gun with — nearer things weighing more, and keeps to its line unless another is
/// clearly better.
/// </summary>
public sealed class AutoplayPilot
{
    /// <summary>How many positions across the field are weighed.</summary>
    public const int Candidates = 17;

    /// <summary>Half the width of the character as it runs.</summary>
    public const float RunnerHalfWidth = 0.4f;

    private const float ClearanceMargin = 0.3f;
    private const float NearnessScale = 8f;
    private const float KeepLineWeight = 0.3f;
    private const float CentreWeight = 0.05f;
    private const float NoDeckCost = 40f;
    private const float StoneCost = 100f;
    private const float MissileCost = 40f;
    private const float MissileReach = 16f;
    private const float CollisionCost = 15f;
    private const float CollisionReach = 6f;
    private const float LineUpWeight = 20f;
    private const float CoinGain = 3f;
    private const float CoinHeightReach = 4f;
    private const float ZoneGain = 1f;
    private const float AimGain = 6f;
    private const float AimTolerance = 0.8f;

    private static readonly float[] DeckProbesRunning = [1.5f, 4f, 8f];
    private static readonly float[] DeckProbesJumping = [6f, 12f, 18f];
    private static readonly float[] DeckProbesFlying = [10f, 20f, 30f];

    // The flight lane is this far above the deck; a character that high is flying, not jumping.
    private const float FlyingHeight = GlobalVariables.FlightHeight * 0.6f;

    /// <summary>The position across a field of <paramref name="fieldWidth"/> to steer for, keeping near <paramref name="currentTarget"/>.</summary>
    public float Choose(ITrackView view, float fieldWidth, float currentTarget)
    {
        ArgumentNullException.ThrowIfNull(view);
        var half = Math.Max(0f, fieldWidth * 0.5f);
        var best = currentTarget;
        var bestCost = float.PositiveInfinity;
        for (var i = 0; i < Candidates; i++)
        {
            var x = Candidates == 1 ? 0f : -half + (2f * half * i / (Candidates - 1));
            var cost = CostOf(view, x) + (KeepLineWeight * MathF.Abs(x - currentTarget)) + (CentreWeight * MathF.Abs(x));
            if (cost < bestCost)
            {
                bestCost = cost;
                best = x;
            }
        }

        return best;
    }

    /// <summary>What steering for <paramref name="x"/> costs given what is in view; lower is better.</summary>
    public static float CostOf(ITrackView view, float x)
    {
        ArgumentNullException.ThrowIfNull(view);
        var player = view.PlayerPosition;
        var cost = DeckCost(view, x);
        var things = view.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var thing = things[i];
            var ahead = thing.MinZ - player.Z;
            var nearness = 1f / (1f + (MathF.Max(0f, ahead) / NearnessScale));
            cost += thing.Kind switch
            {
                ThingKind.Stone => thing.Overlaps(x, RunnerHalfWidth + ClearanceMargin) ? StoneCost * nearness : 0f,
                ThingKind.JumpTrampoline or ThingKind.FlightTrampoline or ThingKind.FlightEnd or ThingKind.Portal
                    => LineUpWeight * nearness * (thing.DistanceOutside(x, RunnerHalfWidth) > 0f ? 1f + thing.DistanceOutside(x, RunnerHalfWidth) : 0f),
                ThingKind.Coin => MathF.Abs(thing.Y - player.Y) < CoinHeightReach && thing.Overlaps(x, RunnerHalfWidth) ? -CoinGain * nearness : 0f,
                ThingKind.SpeedZone => thing.Overlaps(x, RunnerHalfWidth) ? -ZoneGain * nearness : 0f,
                ThingKind.EnemyMissile => MissileThreat(thing, x, player.Z),
                ThingKind.Enemy => EnemyCost(thing, x, ahead, nearness),
                _ => 0f,
            };
        }

        return cost;
    }

    // The deck under the path: on the ground the next few steps, in the air where the character comes down.
    private static float DeckCost(ITrackView view, float x)
    {
        var player = view.PlayerPosition;
        var probes = !view.IsAirborne ? DeckProbesRunning
            : player.Y - view.GroundY > FlyingHeight ? DeckProbesFlying
            : DeckProbesJumping;
        var cost = 0f;
        for (var i = 0; i < probes.Length; i++)
        {
            if (!view.HasFloor(x, player.Z + probes[i]))
            {
                cost += NoDeckCost / (1f + (probes[i] / NearnessScale));
            }
        }

        return cost;
    }

    private static float MissileThreat(in SeenThing missile, float x, float playerZ)
    {
        var ahead = missile.CenterZ - playerZ;
        if (ahead < -0.5f || ahead > MissileReach || !missile.Overlaps(x, RunnerHalfWidth + ClearanceMargin))
        {
            return 0f;
        }

        return MissileCost * (1f - (ahead / (MissileReach + 1f)));
    }

    // Close enemies are in the way; farther ones are lined up with, so the volleys straight ahead hit.
    private static float EnemyCost(in SeenThing enemy, float x, float ahead, float nearness)
    {
        if (ahead < CollisionReach)
        {
            return enemy.Overlaps(x, RunnerHalfWidth + ClearanceMargin) ? CollisionCost : 0f;
        }

        return MathF.Abs(enemy.CenterX - x) < AimTolerance ? -AimGain * nearness : 0f;
    }
}
