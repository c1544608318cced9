using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Tweens;

/// <summary>The transform values a <see cref="VectorTween"/> can drive.</summary>
internal enum VectorChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>Moves or scales a transform in a straight line from its value at the start to a target.</summary>
internal sealed class VectorTween : Tween
{
    private readonly Transform _target;
    private readonly VectorChannel _channel;
    private readonly Vector3 _to;
    private readonly bool _startIsGiven;
    private Vector3 _from;

    public VectorTween(Transform target, VectorChannel channel, Vector3 to, float duration, Vector3? from = null)
        : base(target, duration, DefaultEase)
    {
        _target = target;
        _channel = channel;
        _to = to;
        _startIsGiven = from.HasValue;
        _from = from.GetValueOrDefault();
    }

    private protected override void Begin()
    {
        if (!_startIsGiven)
        {
            _from = Read();
        }
    }

    // A given start is where a replay begins too, at once, as when the tween was made.
    private protected override void OnRewound()
    {
        if (_startIsGiven)
        {
            Write(_from);
        }
    }

    private protected override void Evaluate(double time)
    {
        var progress = Progress(time);
        Write(progress >= 1f ? _to : Vector3.Lerp(_from, _to, progress));
    }

    private Vector3 Read() => _channel switch
    {
        VectorChannel.Position => _target.Position,
        VectorChannel.LocalPosition => _target.LocalPosition,
        _ => _target.LocalScale,
    };

    private void Write(Vector3 value)
    {
        switch (_channel)
        {
            case VectorChannel.Position:
                _target.Position = value;
                break;
            case VectorChannel.LocalPosition:
                _target.LocalPosition = value;
                break;
            default:
                _target.LocalScale = value;
                break;
        }
    }
}
