/*
 * Supplies the listeners, movers and building helpers that the physics tests share. The helpers
 * extend GameObject so a scene can be written as a chain: Place returns the object itself, and the
 * Add methods return the new component for further settings. Journals write to a plain list of
 * strings, which tests compare as a whole.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Physics;

namespace Dashfire.Engine.Tests.Physics;

/// <summary>Writes every trigger entry and exit its object hears, and can act on an entry.</summary>
internal sealed class TriggerJournal : Component, ITriggerListener
{
    /// <summary>
    /// Starts as a private list; AddJournal swaps in the caller's, so several listeners can write
    /// to one list in the order they are called.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Exits do not remove entries, so this is a history and not the set of current contacts.
    /// </summary>
    public List<Collider> EnteredBy { get; } = [];

    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Name} enter {other.Name}");
        EnteredBy.Add(other);
        // Runs last, so the entry is already on record if the action changes the scene or throws.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) => Journal.Add($"{Name} exit {other.Name}");
}

/// <summary>Moves its object by a fixed offset every physics step.</summary>
internal sealed class Mover : Component, IFixedUpdatable
{
    public Vector3 StepOffset { get; set; }

    /// <summary>
    /// The offset is a distance per step and is not multiplied by the step time.
    /// </summary>
    public void FixedUpdate() => Transform.Position += StepOffset;
}

internal static class PhysicsFixtures
{
    /// <summary>
    /// Sets local values, so a parent's transform still applies on top. A missing scale becomes
    /// one, since the zero default of Vector3 would flatten the object.
    /// </summary>
    public static GameObject Place(this GameObject gameObject, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        gameObject.Transform.LocalPosition = position;
        gameObject.Transform.LocalRotation = Angles.FromEuler(eulerDegrees ?? Vector3.Zero);
        gameObject.Transform.LocalScale = scale ?? Vector3.One;
        return gameObject;
    }

    public static BoxCollider AddBox(this GameObject gameObject, Vector3 size, bool trigger = false)
    {
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider AddSphere(this GameObject gameObject, float radius, bool trigger = false)
    {
        var sphere = gameObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider AddCapsule(this GameObject gameObject, float radius, float height, int direction = CapsuleCollider.YAxis, bool trigger = false)
    {
        var capsule = gameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Takes one of the axis constants of CapsuleCollider; the default stands the capsule
        // upright along Y.
        capsule.Direction = direction;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    public static TriggerJournal AddJournal(this GameObject gameObject, List<string> journal)
    {
        var listener = gameObject.AddComponent<TriggerJournal>();
        listener.Journal = journal;
        return listener;
    }
}
