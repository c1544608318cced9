using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Tweens;

/// <summary>Turns a transform to Euler angles, each axis the shortest way round.</summary>
internal sealed class RotateTween : Tween
{
    private readonly Transform _target;
    private readonly bool _local;
    private readonly Vector3 _to;
    private Vector3 _from;
    private Vector3 _turn;

    public RotateTween(Transform target, bool local, Vector3 eulerDegrees, float duration)
        : base(target, duration, DefaultEase)
    {
        _target = target;
        _local = local;
        _to = eulerDegrees;
    }

    private protected override void Begin()
    {
        _from = NearestEuler(_local ? _target.LocalRotation : _target.Rotation, _to);
        _turn = new Vector3(
            Angles.DeltaAngle(_from.X, _to.X),
            Angles.DeltaAngle(_from.Y, _to.Y),
            Angles.DeltaAngle(_from.Z, _to.Z));
    }

    private protected override void Evaluate(double time)
    {
        var progress = Progress(time);
        var rotation = Angles.FromEuler(progress >= 1f ? _to : _from + (_turn * progress));
        if (_local)
        {
            _target.LocalRotation = rotation;
        }
        else
        {
            _target.Rotation = rotation;
        }
    }

    /// <summary>
    /// Of the two Euler triples of one rotation, (x, y, z) and (180 − x, y + 180, z + 180), the one
    /// with less turning to the target. A pitch past 90° reads back as the second form (yaw and roll
    /// 180); turning from it would swing yaw and roll round instead of carrying on about X.
    /// </summary>
    private static Vector3 NearestEuler(Quaternion rotation, Vector3 target)
    {
        var euler = Angles.ToEuler(rotation);
        var flipped = new Vector3(
            Angles.Wrap360(180f - euler.X),
            Angles.Wrap360(euler.Y + 180f),
            Angles.Wrap360(euler.Z + 180f));
        return TurnSize(flipped, target) < TurnSize(euler, target) ? flipped : euler;
    }

    private static float TurnSize(Vector3 from, Vector3 to) =>
        MathF.Abs(Angles.DeltaAngle(from.X, to.X))
        + MathF.Abs(Angles.DeltaAngle(from.Y, to.Y))
        + MathF.Abs(Angles.DeltaAngle(from.Z, to.Z));
}
