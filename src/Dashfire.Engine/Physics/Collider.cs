using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>
/// A physics shape on an object; a trigger only reports overlaps, it does not block. Its centre and
/// size are in the object's local space: the transform's lossy scale and rotation apply. A collider
/// takes part in physics while it is enabled on an active object (<see cref="Component.Enabled"/>).
/// </summary>
public abstract class Collider : Component
{
    [DesignerField]
    private bool _isTrigger;

    [DesignerField]
    private Vector3 _center = Vector3.Zero;

    private WorldShape _shape;
    private uint _shapeTransformVersion;
    private int _settingsRevision;
    private int _shapeSettingsRevision = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                _settingsRevision++;
            }
        }
    }

    /// <summary>The shape's centre in the object's local space, before scale.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, SetterError("the centre", value));
            }

            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The world-space box around the shape as it is placed now.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>The enabled rigid body on this object or the nearest above it, if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Slot in the physics world while registered, otherwise -1.</summary>
    internal int ProxyId { get; set; } = -1;

    /// <summary>Counts registrations, so events queued before a collider left are recognised as stale.</summary>
    internal int Registration { get; set; }

    internal bool IsRegistered => ProxyId >= 0;

    /// <summary>Bumped by every change of the trigger flag or of the shape's own values.</summary>
    internal int SettingsRevision => _settingsRevision;

    internal ref readonly WorldShape Shape
    {
        get
        {
            var version = Transform.Version;
            if (version != _shapeTransformVersion || _settingsRevision != _shapeSettingsRevision)
            {
                _shape = ComputeShape(Transform);
                _shapeTransformVersion = version;
                _shapeSettingsRevision = _settingsRevision;
            }

            return ref _shape;
        }
    }

    /// <summary>The radius of a sphere of about the shape's size, for turning torque into spin.</summary>
    internal float InertiaRadius
    {
        get
        {
            ref readonly var shape = ref Shape;
            float radiusSquared;
            if (shape.Kind == ShapeKind.Box)
            {
                radiusSquared = shape.HalfExtents.LengthSquared() / 3f;
            }
            else
            {
                var half = (Vector3.Distance(shape.Start, shape.End) * 0.5f) + shape.Radius;
                radiusSquared = ((2f * shape.Radius * shape.Radius) + (half * half)) / 3f;
            }

            return MathF.Max(MathF.Sqrt(radiusSquared), 0.01f);
        }
    }

    /// <summary>Half the shape's thinnest size: how far it may move in one go without skipping through a thin floor.</summary>
    internal float ThinnestHalfSize
    {
        get
        {
            ref readonly var shape = ref Shape;
            var half = shape.Kind == ShapeKind.Box
                ? MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z))
                : shape.Radius;
            return MathF.Max(half, 0.01f);
        }
    }

    protected sealed override void OnEnable()
    {
        World.Physics.Register(this);
    }

    protected sealed override void OnDisable() => World.Physics.Unregister(this);

    private protected abstract WorldShape ComputeShape(Transform transform);

    private protected void MarkShapeChanged() => _settingsRevision++;

    private protected static float Sanitize(float value) => float.IsFinite(value) ? MathF.Abs(value) : 0f;

    private protected static Vector3 Sanitize(Vector3 value) => new(Sanitize(value.X), Sanitize(value.Y), Sanitize(value.Z));

    private protected static Vector3 SanitizePoint(Vector3 value) => new(
        float.IsFinite(value.X) ? value.X : 0f,
        float.IsFinite(value.Y) ? value.Y : 0f,
        float.IsFinite(value.Z) ? value.Z : 0f);

    private protected static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    private protected static bool IsNonNegative(Vector3 value) => IsFinite(value) && value.X >= 0f && value.Y >= 0f && value.Z >= 0f;

    private protected static bool IsNonNegative(float value) => float.IsFinite(value) && value >= 0f;

    private protected string SetterError(string what, object value) =>
        $"{GetType().Name} on '{GameObject?.Transform.PathFromRoot}': {what} must be a finite number of at least 0, not {value}.";

    private protected static float MaxAbs(Vector3 value) => MathF.Max(MathF.Abs(value.X), MathF.Max(MathF.Abs(value.Y), MathF.Abs(value.Z)));
}
