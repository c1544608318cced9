using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>Moves only the height of a transform, leaving X and Z to whatever else drives them.</summary>
internal sealed class HeightTween : Tween
{
    private readonly Transform _target;
    private readonly bool _local;
    private readonly float _to;
    private float _from;

    public HeightTween(Transform target, bool local, float to, float duration)
        : base(target, duration, DefaultEase)
    {
        _target = target;
        _local = local;
        _to = to;
    }

    private protected override void Begin() => _from = _local ? _target.LocalPosition.Y : _target.Position.Y;

    private protected override void Evaluate(double time)
    {
        var progress = Progress(time);
        var height = progress >= 1f ? _to : _from + ((_to - _from) * progress);
        if (_local)
        {
            var position = _target.LocalPosition;
            position.Y = height;
            _target.LocalPosition = position;
        }
        else
        {
            var position = _target.Position;
            position.Y = height;
            _target.Position = position;
        }
    }
}
