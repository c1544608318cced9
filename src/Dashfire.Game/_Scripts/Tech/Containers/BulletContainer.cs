using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Holds every missile in flight under one object, so a stage switch or the end of the level can
/// clear them all. Cleared missiles shrink for half a second, still flying and still able to hit.
/// Guns fire through it, and spent missiles wait in its pool to be fired again.
/// </summary>
public sealed class BulletContainer : SceneSingleton<BulletContainer>, IFinishable
{
    [DesignerField(NotEmpty = true)]
    private Transform _container = null!;

    private MissilePool _pool = null!;

    /// <summary>The parent of every missile in flight.</summary>
    public Transform Container => _container;

    /// <summary>A missile of <paramref name="template"/> flying from here: a spent one again, or a new copy.</summary>
    public MissileBase Fire(MissileBase template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        return _pool.Take(template, position, rotation, _container);
    }

    /// <summary>Makes missiles of <paramref name="template"/> ahead, until <paramref name="count"/> of them exist, so firing them later copies nothing.</summary>
    public void Reserve(MissileBase template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        _pool.Reserve(template, count, _container);
    }

    /// <summary>Switches every idle missile of <paramref name="template"/> on and off together, so the lists a volley of them all fills have room for it.</summary>
    public void RehearseVolley(MissileBase template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _pool.RehearseVolley(template);
    }

    /// <summary>Removes every missile: at once, or after a half-second shrink.</summary>
    public void DestroyAllBullets(bool immediate)
    {
        var missiles = _container.Children;
        for (var i = missiles.Count - 1; i >= 0; i--)
        {
            var missileObject = missiles[i].GameObject;
            if (missileObject.GetComponent<MissileBase>() is not { } missile)
            {
                World.Destroy(missileObject);
            }
            else if (immediate)
            {
                missile.Recall();
            }
            else
            {
                missile.ShrinkAway();
            }
        }
    }

    public void StartActionOnWin() => DestroyAllBullets(false);

    public void StartActionOnLose() => DestroyAllBullets(false);

    // The pool's holder is made with the level, not on the frame of the first shot; it is a root of
    // its own, as the container may hold nothing but missiles in flight.
    protected override void Awake()
    {
        base.Awake();
        var idle = new GameObject("Idle Missiles");
        World.Add(idle);
        _pool = new MissilePool(World, idle.Transform);
    }
}
