using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>
/// A unit's gun: while switched on it fires a volley every <c>_fireRate</c> seconds, the first in
/// the frame it is switched on. A volley is a fan of <c>_missileCount</c> missiles of its template,
/// flying straight along the run in the direction this object faces, spread by yaw; nothing aims.
/// </summary>
public abstract class ShootingModuleBase : Component
{
    [DesignerField(NotEmpty = true)]
    protected MissileBase _missilePrefab = null!;

    [DesignerField(NotEmpty = true)]
    protected Transform _missileSpawnPoint = null!;

    [DesignerField]
    protected float _fireRate = 0.5f;

    [DesignerField]
    protected int _missileCount = 1;

    [DesignerField]
    protected float _angleBetweenMissiles = 1f;

    protected Routine? _shootingCoroutine;

    private bool _canShoot;

    /// <summary>Whether the gun fires; switching it on starts the volleys, switching it off stops them.</summary>
    public bool CanShoot
    {
        get => _canShoot;
        set
        {
            _canShoot = value;
            if (value)
            {
                StartShooting();
            }
            else
            {
                StopShooting();
            }
        }
    }

    /// <summary>The unit died: the gun stops and removes itself (its object stays).</summary>
    public void OnDeadHandler()
    {
        StopShooting();
        World.Destroy(this);
    }

    /// <summary>
    /// The yaw of missile <paramref name="numberBullet"/> of a volley of <paramref name="maxCount"/>,
    /// as Euler angles (0, yaw, 0). Odd volleys fly one missile straight ahead and pair the rest
    /// outwards; even ones start with a pair at ±A/2. Larger fans repeat some angles, as designers know them.
    /// </summary>
    public static Vector3 GetBulletRotation(int numberBullet, int maxCount, float angleBetweenMissiles)
    {
        var a = angleBetweenMissiles;
        var n = numberBullet;
        float yaw;
        if (maxCount % 2 != 0)
        {
            yaw = n == 0 ? 0f
                : n % 2 != 0 ? a * (n <= 2 ? n : n - 1)
                : -a * (n <= 2 ? n - 1 : n - 2);
        }
        else
        {
            yaw = n switch
            {
                0 => -a / 2f,
                1 => a / 2f,
                _ when n % 2 != 0 => (a * (n - 2)) + (a / 2f),
                _ => (a / 2f) - (a * (n <= 3 ? n - 1 : n - 2)),
            };
        }

        return new Vector3(0f, yaw, 0f);
    }

    /// <summary>The most of its missiles this gun can have in the air at once, firing without a stop.</summary>
    public int MostMissilesInFlight =>
        _missilePrefab is null || _fireRate <= 0f ? 0 : _missileCount * ((int)MathF.Ceiling(_missilePrefab.LongestFlight / _fireRate) + 1);

    /// <summary>The template of this gun's missiles.</summary>
    public MissileBase MissileTemplate => _missilePrefab;

    protected override void Awake() => _shootingCoroutine = CreateRoutine(new Volleys(this));

    // The missiles it will fire are made now, not with its first volleys.
    protected override void Start()
    {
        if (_missilePrefab is not null)
        {
            BulletContainer.Instance?.Reserve(_missilePrefab, MostMissilesInFlight);
        }

        if (CanShoot)
        {
            StartShooting();
        }
    }

    /// <summary>Tells a fresh missile whose side it is on.</summary>
    protected abstract void InitBullet(MissileBase currentBullet);

    private void StartShooting()
    {
        // Switched on before its object is live (while a scene is built), it starts at its start step.
        if (_shootingCoroutine is { IsRunning: true } || IsDestroyed || GameObject.World is null)
        {
            return;
        }

        // One routine a gun, run again each time it is switched on, so switching on makes nothing.
        RestartRoutine(_shootingCoroutine ??= CreateRoutine(new Volleys(this)));
    }

    private void StopShooting() => StopRoutine(_shootingCoroutine);

    private void Shoot()
    {
        var container = BulletContainer.Instance
            ?? throw new InvalidOperationException($"{GetType().Name} on '{Transform.PathFromRoot}' fired, but the scene has no {nameof(BulletContainer)} to hold the missiles.");
        var sign = Transform.Forward.Z > 0f ? 1f : -1f;
        var baseRotation = Transform.LookRotation(new Vector3(0f, 0f, sign), Vector3.UnitY);
        var position = _missileSpawnPoint.Position;
        for (var i = 0; i < _missileCount; i++)
        {
            var yaw = GetBulletRotation(i, _missileCount, _angleBetweenMissiles).Y;
            var rotation = baseRotation * Angles.FromEuler(0f, yaw, 0f);
            InitBullet(container.Fire(_missilePrefab, position, rotation));
        }
    }

    /// <summary>A volley, then the fire rate's wait, for as long as the gun lives; each step is the same, so it can be run again.</summary>
    private sealed class Volleys(ShootingModuleBase gun) : IEnumerator<Wait>
    {
        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (gun.IsDestroyed)
            {
                return false;
            }

            gun.Shoot();
            Current = Wait.Seconds(gun._fireRate);
            return true;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }
}
