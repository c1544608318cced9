using System.Numerics;

namespace Dashfire.Engine.Physics;

/// <summary>
/// Moves dynamic bodies through one fixed step: forces, gravity and drag, then flight, then
/// contact with the floor — pushed out along the contact normal, the landing mostly absorbed,
/// friction along the surface — and sleep once a body rests. Fast bodies take the step in
/// smaller pieces so they do not pass through thin floors.
/// </summary>
internal sealed class BodySolver
{
    private const float Restitution = 0.2f;

    // Landings slower than this do not bounce at all, so a resting body does not jitter.
    private const float BounceThreshold = 0.5f;
    private const float Friction = 0.5f;

    // Share of the spin lost per second while touching the floor: no contact torques here, so
    // this stands in for rolling and scraping.
    private const float ContactSpinDamping = 5f;
    private const float SupportNormalY = 0.5f;
    private const float SleepSpeed = 0.1f;
    private const float SleepSpin = 0.2f;
    private const int StepsToSleep = 10;
    private const int MaxPieces = 8;

    private readonly ColliderRegistry _colliders;
    // Sized so the first burst of loose bodies (a stone's pieces) finds its contacts without growing it.
    private readonly List<int> _candidates = new(256);

    public BodySolver(ColliderRegistry colliders) => _colliders = colliders;

    public void Step(Rigidbody body, Vector3 gravity, float deltaTime)
    {
        if (body.IsKinematic)
        {
            body.ClearPendingForces();
            return;
        }

        var transform = body.Transform;
        if (body.IsSleeping)
        {
            if (transform.Version == body.SettledVersion && !body.HasPendingForces)
            {
                return;
            }

            body.WakeUp();
        }

        var acceleration = body.PendingAcceleration + (body.UseGravity ? gravity : Vector3.Zero);
        var velocity = body.Velocity + body.PendingVelocityChange + (acceleration * deltaTime);
        var spin = body.AngularVelocity + body.PendingAngularVelocityChange + (body.PendingAngularAcceleration * deltaTime);
        body.ClearPendingForces();
        velocity *= MathF.Max(0f, 1f - (body.Drag * deltaTime));
        spin *= MathF.Max(0f, 1f - (body.AngularDrag * deltaTime));

        var pieces = PiecesFor(body, velocity, deltaTime);
        var piece = deltaTime / pieces;
        var supported = false;
        for (var i = 0; i < pieces; i++)
        {
            var position = transform.Position + (velocity * piece);
            var angle = spin.Length() * piece;
            if (angle > 1e-7f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle);
                transform.SetPositionAndRotation(position, Quaternion.Normalize(turn * transform.Rotation));
            }
            else
            {
                transform.Position = position;
            }

            supported |= ResolveFloorContacts(body, ref velocity, ref spin, piece);
        }

        body.SetMotion(velocity, spin);
        if (supported && velocity.LengthSquared() < SleepSpeed * SleepSpeed && spin.LengthSquared() < SleepSpin * SleepSpin)
        {
            body.RestingSteps++;
            if (body.RestingSteps >= StepsToSleep)
            {
                body.FallAsleep();
            }
        }
        else
        {
            body.RestingSteps = 0;
        }

        body.SettledVersion = transform.Version;
    }

    private static int PiecesFor(Rigidbody body, Vector3 velocity, float deltaTime)
    {
        if (body.Colliders.Count == 0)
        {
            return 1;
        }

        var smallest = float.MaxValue;
        foreach (var collider in body.Colliders)
        {
            smallest = MathF.Min(smallest, collider.ThinnestHalfSize);
        }

        var travel = velocity.Length() * deltaTime;
        return Math.Clamp((int)MathF.Ceiling(travel / smallest), 1, MaxPieces);
    }

    /// <summary>Pushes the body out of floor colliders; true if one of them holds it up.</summary>
    private bool ResolveFloorContacts(Rigidbody body, ref Vector3 velocity, ref Vector3 spin, float deltaTime)
    {
        var supported = false;
        var touched = false;
        var transform = body.Transform;
        foreach (var own in body.Colliders)
        {
            if (own.IsTrigger)
            {
                continue;
            }

            _candidates.Clear();
            _colliders.Query(own.Bounds, _candidates);
            foreach (var id in _candidates)
            {
                var floor = _colliders[id];
                if (floor is null || !IsFloorFor(floor, body) || !floor.Bounds.Intersects(own.Bounds))
                {
                    continue;
                }

                if (!ShapeContact.TryGetContact(floor.Shape, own.Shape, out var normal, out var depth))
                {
                    continue;
                }

                transform.Position += normal * depth;
                touched = true;
                supported |= normal.Y > SupportNormalY;
                velocity = Land(velocity, normal);
            }
        }

        if (touched)
        {
            spin *= MathF.Max(0f, 1f - (ContactSpinDamping * deltaTime));
        }

        return supported;
    }

    private static Vector3 Land(Vector3 velocity, Vector3 normal)
    {
        var into = Vector3.Dot(velocity, normal);
        if (into >= 0f)
        {
            return velocity;
        }

        var bounce = -into > BounceThreshold ? -into * Restitution : 0f;
        var along = velocity - (normal * into);
        var speedAlong = along.Length();
        var friction = Friction * (bounce - into);
        along = speedAlong > friction ? along * (1f - (friction / speedAlong)) : Vector3.Zero;
        return along + (normal * bounce);
    }

    private static bool IsFloorFor(Collider floor, Rigidbody body) =>
        !floor.IsTrigger
        && floor.GameObject.Layer == Layers.Floor
        && floor.AttachedRigidbody != body
        && (floor.AttachedRigidbody is null || floor.AttachedRigidbody.IsKinematic);
}
