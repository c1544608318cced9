using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>
/// Hops a transform to a world point: X and Z run straight to it, Y follows the straight line plus
/// one parabola of height <c>power</c> per hop. The hops are the easing, so a jump plays at even
/// speed unless its caller sets an ease.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _target;
    private readonly Vector3 _to;
    private readonly float _power;
    private readonly int _hops;
    private readonly bool _snapping;
    private Vector3 _from;

    public JumpTween(Transform target, Vector3 to, float jumpPower, int numJumps, float duration, bool snapping)
        : base(target, duration, Ease.Linear)
    {
        if (!float.IsFinite(jumpPower))
        {
            throw new ArgumentOutOfRangeException(nameof(jumpPower), jumpPower, "A jump's power is a finite height.");
        }

        if (numJumps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(numJumps), numJumps, "A jump makes at least one hop.");
        }

        _target = target;
        _to = to;
        _power = jumpPower;
        _hops = numJumps;
        _snapping = snapping;
    }

    private protected override void Begin() => _from = _target.Position;

    private protected override void Evaluate(double time)
    {
        var progress = Progress(time);
        Vector3 position;
        if (progress >= 1f)
        {
            position = _to;
        }
        else
        {
            position = Vector3.Lerp(_from, _to, progress);
            var hops = progress * _hops;
            var hop = hops - MathF.Floor(hops);
            position.Y += 4f * _power * hop * (1f - hop);
        }

        if (_snapping)
        {
            position = new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z));
        }

        _target.Position = position;
    }
}
