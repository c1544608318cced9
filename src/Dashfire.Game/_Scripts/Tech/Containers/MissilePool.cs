using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Copies of missile templates kept for reuse: a missile whose flight is over waits, switched off
/// under an idle holder, until a gun fires its template again. Copies can be made ahead
/// (<see cref="Reserve"/>), so a volley copies nothing once the fight is on.
/// </summary>
internal sealed class MissilePool
{
    private readonly Dictionary<MissileBase, Copies> _copies = [];
    private readonly World _world;
    private readonly Transform _idleHolder;
    private int _madeInAll;

    public MissilePool(World world, Transform idleHolder)
    {
        _world = world;
        _idleHolder = idleHolder;
    }

    /// <summary>A missile of <paramref name="template"/> under <paramref name="parent"/>, fresh for a flight.</summary>
    public MissileBase Take(MissileBase template, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (_copies.TryGetValue(template, out var copies) && copies.Idle.TryPop(out var missile))
        {
            var transform = missile.Transform;
            transform.SetParent(parent, worldPositionStays: false);
            transform.Position = position;
            transform.Rotation = rotation;
            transform.LocalScale = template.Transform.LocalScale;
            missile.Relaunch();
            // Switched on last, so it wakes where it is to fly from.
            missile.GameObject.SetActive(true);
            return missile;
        }

        return Copy(template, position, rotation, parent);
    }

    /// <summary>Makes copies of <paramref name="template"/> until there are <paramref name="count"/> in all, flying or idle.</summary>
    public void Reserve(MissileBase template, int count, Transform parent)
    {
        var made = _copies.TryGetValue(template, out var copies) ? copies.Made : 0;
        if (made >= count)
        {
            return;
        }

        // Woken in the container, so their creation steps run now; then put away. Every missile
        // made may be in flight at once, or idle at once: both lists get room for them all.
        for (var i = made; i < count; i++)
        {
            Return(Copy(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent), template);
        }

        parent.ReserveChildren(_madeInAll);
        _idleHolder.ReserveChildren(_madeInAll);
    }

    /// <summary>
    /// Switches every idle copy of <paramref name="template"/> on and off again at once, as a volley
    /// of them all would: the world's lists of renderers, trails, colliders and frame steps then have
    /// room for all of them in flight.
    /// </summary>
    public void RehearseVolley(MissileBase template)
    {
        if (!_copies.TryGetValue(template, out var copies))
        {
            return;
        }

        foreach (var missile in copies.Idle)
        {
            missile.GameObject.SetActive(true);
        }

        foreach (var missile in copies.Idle)
        {
            missile.GameObject.SetActive(false);
        }
    }

    /// <summary>Switches a spent missile off until it is fired again.</summary>
    public void Return(MissileBase missile, MissileBase template)
    {
        missile.GameObject.SetActive(false);
        missile.Transform.SetParent(_idleHolder, worldPositionStays: false);
        CopiesOf(template).Idle.Push(missile);
    }

    private MissileBase Copy(MissileBase template, Vector3 position, Quaternion rotation, Transform parent)
    {
        var copy = _world.Instantiate(template.GameObject, position, rotation, parent).GetComponent<MissileBase>()!;
        copy.ReturnTo(this, template);
        CopiesOf(template).Made++;
        _madeInAll++;
        return copy;
    }

    private Copies CopiesOf(MissileBase template)
    {
        if (!_copies.TryGetValue(template, out var copies))
        {
            copies = new Copies();
            _copies.Add(template, copies);
        }

        return copies;
    }

    private sealed class Copies
    {
        public Stack<MissileBase> Idle { get; } = new();

        public int Made { get; set; }
    }
}
