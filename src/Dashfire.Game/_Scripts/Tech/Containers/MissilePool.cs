using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Copies of missile templates kept for reuse: a missile whose flight is over waits, switched off
/// under an idle holder, until a gun fires its template again, so a volley copies nothing once the
/// fight has warmed up.
/// </summary>
internal sealed class MissilePool
{
    private readonly Dictionary<MissileBase, Stack<MissileBase>> _idle = [];
    private readonly World _world;
    private readonly Transform _idleHolder;

    public MissilePool(World world, Transform idleHolder)
    {
        _world = world;
        _idleHolder = idleHolder;
    }

    /// <summary>A missile of <paramref name="template"/> under <paramref name="parent"/>, fresh for a flight.</summary>
    public MissileBase Take(MissileBase template, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (_idle.TryGetValue(template, out var idle) && idle.TryPop(out var missile))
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

        var copy = _world.Instantiate(template.GameObject, position, rotation, parent).GetComponent<MissileBase>()!;
        copy.ReturnTo(this, template);
        return copy;
    }

    /// <summary>Switches a spent missile off until it is fired again.</summary>
    public void Return(MissileBase missile, MissileBase template)
    {
        missile.GameObject.SetActive(false);
        missile.Transform.SetParent(_idleHolder, worldPositionStays: false);
        if (!_idle.TryGetValue(template, out var idle))
        {
            idle = new Stack<MissileBase>();
            _idle.Add(template, idle);
        }

        idle.Push(missile);
    }
}
