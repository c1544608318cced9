using System.Numerics;
using Dashfire.Engine.Core;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>One recorded point of a trail.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>
/// A ribbon left behind a moving object. Each frame, after the cameras, it records the object's
/// position (when it has moved <see cref="MinVertexDistance"/>) into a ring buffer of
/// <see cref="MaxPoints"/> and forgets points older than <see cref="Lifetime"/>. The ribbon narrows
/// from <see cref="Width"/> at the object to <see cref="EndWidth"/> and fades from
/// <see cref="StartColor"/> to <see cref="EndColor"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    [DesignerField]
    private bool _emitting = true;

    [DesignerField(Min = 0)]
    private float _width = 0.4f;

    [DesignerField(Min = 0)]
    private float _endWidth;

    [DesignerField(Min = 0.01)]
    private float _lifetime = 0.5f;

    [DesignerField(Min = 0)]
    private float _minVertexDistance = 0.15f;

    [DesignerField(Min = 2)]
    private int _maxPoints = 64;

    [DesignerField]
    private Color _startColor = Color.White;

    [DesignerField]
    private Color _endColor = new(1f, 1f, 1f, 0f);

    private Vector3[] _positions = [];
    private float[] _times = [];
    private int _oldest;
    private int _count;
    private float _clock;

    /// <summary>Whether new points are recorded; the points already there still fade out when off.</summary>
    public bool Emitting
    {
        get => _emitting;
        set => _emitting = value;
    }

    public float Width
    {
        get => _width;
        set => _width = Math.Max(0f, value);
    }

    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = Math.Max(0f, value);
    }

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = Math.Max(0.01f, value);
    }

    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = Math.Max(0f, value);
    }

    public int MaxPoints
    {
        get => _maxPoints;
        set => _maxPoints = Math.Max(2, value);
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    public int PointCount => _count;

    /// <summary>A recorded point, 0 the oldest; its age is in seconds.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        }

        var slot = (_oldest + index) % _positions.Length;
        return new TrailPoint(_positions[slot], _clock - _times[slot]);
    }

    /// <summary>The ribbon's width at a point of this age.</summary>
    public float WidthAt(float age) => _width + ((_endWidth - _width) * Math.Clamp(age / _lifetime, 0f, 1f));

    public Color ColorAt(float age) => Color.Lerp(_startColor, _endColor, age / _lifetime);

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _count = 0;
        _oldest = 0;
    }

    /// <summary>Ages the points by <paramref name="deltaTime"/>, drops the expired ones and records the object's position.</summary>
    public void Record(float deltaTime)
    {
        EnsureBuffer();
        _clock += Math.Max(0f, deltaTime);
        while (_count > 0 && _clock - _times[_oldest] > _lifetime)
        {
            _oldest = (_oldest + 1) % _positions.Length;
            _count--;
        }

        if (!_emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count > 0)
        {
            var newest = (_oldest + _count - 1) % _positions.Length;
            if (Vector3.DistanceSquared(_positions[newest], position) < _minVertexDistance * _minVertexDistance)
            {
                return;
            }
        }

        if (_count == _positions.Length)
        {
            // Full: the newest point takes the oldest one's slot.
            _oldest = (_oldest + 1) % _positions.Length;
            _count--;
        }

        var slot = (_oldest + _count) % _positions.Length;
        _positions[slot] = position;
        _times[slot] = _clock;
        _count++;
    }

    // A trail switched off in its template gets its buffer with the object, not when it first comes on in play.
    protected override void Awake() => EnsureBuffer();

    protected override void OnEnable()
    {
        EnsureBuffer();
        Clear();
        World.Rendering.AddTrail(this);
    }

    protected override void OnDisable() => World.Rendering.RemoveTrail(this);

    private void EnsureBuffer()
    {
        if (_positions.Length != _maxPoints)
        {
            _positions = new Vector3[_maxPoints];
            _times = new float[_maxPoints];
            Clear();
        }
    }
}
