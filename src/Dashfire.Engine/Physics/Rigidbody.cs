using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>
/// Lets the physics world move an object. A dynamic body falls under gravity, flies under forces
/// and comes to rest on colliders of the "Floor" layer; a kinematic body is moved only by its
/// transform. The body's shape is the colliders of its object and of children without a body of
/// their own. Bodies do not collide with each other.
/// </summary>
public sealed class Rigidbody : Component
{
    [DesignerField]
    private bool _isKinematic = false;

    [DesignerField]
    private bool _useGravity = true;

    [DesignerField(Min = 0.001)]
    private float _mass = 1f;

    [DesignerField(Min = 0)]
    private float _drag = 0.05f;

    [DesignerField(Min = 0)]
    private float _angularDrag = 0.05f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Moved only by its transform: no gravity, forces or floor contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            ClearPendingForces();
            WakeUp();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            WakeUp();
        }
    }

    /// <summary>In kilograms; more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody on '{GameObject?.Transform.PathFromRoot}': the mass must be a finite number above 0, not {value}.");
            }

            _mass = value;
        }
    }

    /// <summary>Share of the velocity lost per second of flight.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDrag(value, "drag");
    }

    /// <summary>Share of the spin lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDrag(value, "angular drag");
    }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeIf(value);
        }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeIf(value);
        }
    }

    /// <summary>Resting with no motion; the physics world skips it until something moves it again.</summary>
    public bool IsSleeping { get; private set; }

    internal List<Collider> Colliders { get; } = [];

    /// <summary>Slot in the physics world's body list while registered, otherwise -1.</summary>
    internal int BodyIndex { get; set; } = -1;

    internal bool IsRegistered => BodyIndex >= 0;

    /// <summary>Velocity change per second owed to the next step (forces and accelerations).</summary>
    internal Vector3 PendingAcceleration { get; private set; }

    /// <summary>Velocity change owed to the next step at once (impulses and velocity changes).</summary>
    internal Vector3 PendingVelocityChange { get; private set; }

    internal Vector3 PendingAngularAcceleration { get; private set; }

    internal Vector3 PendingAngularVelocityChange { get; private set; }

    /// <summary>The transform's version after the physics world last moved the body; another value means someone else moved it.</summary>
    internal uint SettledVersion { get; set; }

    /// <summary>Fixed steps in a row the body has spent slow and supported.</summary>
    internal int RestingSteps { get; set; }

    /// <summary>Pushes the body; ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force) || force == Vector3.Zero)
        {
            return;
        }

        var mass = _mass;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / mass;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>
    /// Spins the body; ignored by kinematic bodies. For <see cref="ForceMode.Force"/> and
    /// <see cref="ForceMode.Impulse"/> the body turns like a solid sphere of its mass and of about
    /// its first collider's size; the other modes ignore mass and size.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque) || torque == Vector3.Zero)
        {
            return;
        }

        var radius = Colliders.Count > 0 ? Colliders[0].InertiaRadius : 0.5f;
        var inertia = 0.4f * _mass * radius * radius;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += torque / inertia;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularVelocityChange += torque / inertia;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> with <paramref name="force"/> × (1 − distance / radius),
    /// nothing beyond the radius; a body exactly at the centre is pushed up. Ignored by kinematic bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force) || !(radius > 0f))
        {
            return;
        }

        var offset = Transform.Position - center;
        var distance = offset.Length();
        if (distance >= radius)
        {
            return;
        }

        var direction = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        AddForce(direction * (force * (1f - (distance / radius))), mode);
    }

    /// <summary>Lets a sleeping body move again.</summary>
    public void WakeUp()
    {
        IsSleeping = false;
        RestingSteps = 0;
    }

    protected override void OnEnable()
    {
        World.Physics.Register(this);
    }

    protected override void OnDisable() => World.Physics.Unregister(this);

    internal void ClearPendingForces()
    {
        PendingAcceleration = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
    }

    internal bool HasPendingForces =>
        PendingAcceleration != Vector3.Zero || PendingVelocityChange != Vector3.Zero
        || PendingAngularAcceleration != Vector3.Zero || PendingAngularVelocityChange != Vector3.Zero;

    /// <summary>Sets the motion from the physics step without waking the body.</summary>
    internal void SetMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal void FallAsleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    private void WakeIf(Vector3 motion)
    {
        if (motion != Vector3.Zero)
        {
            WakeUp();
        }
    }

    private float CheckDrag(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody on '{GameObject?.Transform.PathFromRoot}': the {what} must be a finite number of at least 0, not {value}.");
        }

        return value;
    }

    private static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);
}
