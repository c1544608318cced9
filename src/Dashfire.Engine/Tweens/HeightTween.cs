using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>
/// Moves only the height of a transform, leaving X and Z to whatever else drives them. A kept one
/// can be given a new height between plays.
/// </summary>
public sealed class HeightTween : Tween
{
    private readonly Transform _target;
    private readonly bool _local;
    private float _to;
    private float _from;

    internal HeightTween(Transform target, bool local, float to, float duration)
        : base(target, duration, DefaultEase)
    {
        _target = target;
        _local = local;
        _to = to;
    }

    /// <summary>The height to end at, in the space the tween was made for; set while it is not playing.</summary>
    public float To
    {
        get => _to;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A height to move to is a finite number.");
            }

            EnsureNotPlaying("height");
            _to = value;
        }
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
