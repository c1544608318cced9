using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// An enemy of a wave: it spins and grows into view, opens fire once it has fully appeared, takes
/// the player's missiles through its health, and spins and shrinks away when it dies. Touching the
/// player hurts the player and removes the enemy at once. <see cref="OnDead"/> announces its end
/// to its group and to the player's gun: once at its death and once more when its object goes.
/// </summary>
public abstract class EnemyBase : Component, IDamagable, ITriggerListener
{
    private const float AnimationSeconds = 0.5f;
    private const string PlayerTag = "Player";

    [DesignerField(NotEmpty = true)]
    private EnemyStatsModule _statsModule = null!;

    [DesignerField]
    private EnemyFeedBackModule _feedBackModule = null!;

    [DesignerField(NotEmpty = true)]
    private EnemyShootingModule _shootingModule = null!;

    [DesignerField]
    private float _damageOnCollision = 10f;

    private Action? _onSpawnAnimationsComplete;
    private Action? _destroySelf;

    /// <summary>Raised with this enemy when it dies and again when its object is destroyed.</summary>
    public event Action<EnemyBase>? OnDead;

    public EnemyStatsModule StatsModule => _statsModule;

    public EnemyFeedBackModule FeedBackModule => _feedBackModule;

    public EnemyShootingModule ShootingModule => _shootingModule;

    public virtual void TakeDamage(float damage)
    {
        _statsModule.TakeDamage(damage);
        _feedBackModule?.OnTakenDamageFeedbacks?.Play();
    }

    public virtual void Heal(float heal) => _statsModule.Heal(heal);

    /// <summary>
    /// The death: spin and shrink away, then the object goes; the death effects, the gun removed,
    /// <see cref="OnDead"/>. Nothing latches, so each further killing blow runs it all again.
    /// </summary>
    public void OnDeadHandler()
    {
        // A new death replaces whatever animation was running: a spawn still growing must not
        // arm the gun later, and a death already under way starts over.
        Transform.KillTweens();
        Transform.LocalRotateTo(new Vector3(0f, 0f, 180f), AnimationSeconds);
        Transform.ScaleTo(Vector3.Zero, AnimationSeconds).OnComplete(_destroySelf!);
        _feedBackModule?.OnDeathFeedbacks?.Play();
        _shootingModule.OnDeadHandler();
        OnDead?.Invoke(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        if (!otherObject.CompareTag(PlayerTag) || otherObject.GetComponent<IDamagable>() is not { } player)
        {
            return;
        }

        player.TakeDamage(_damageOnCollision);
        World.Destroy(GameObject);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void Awake()
    {
        _onSpawnAnimationsComplete = OnSpawnAnimationsComplete;
        _destroySelf = () => World.Destroy(GameObject);
    }

    /// <summary>Spins in from upside down and grows from nothing, both in half a second.</summary>
    protected override void Start()
    {
        var rotation = Transform.LocalEulerAngles;
        var scale = Transform.LocalScale;
        Transform.LocalRotation = Engine.Mathematics.Angles.FromEuler(0f, 0f, -180f);
        Transform.LocalRotateTo(rotation, AnimationSeconds);
        Transform.ScaleFromTo(Vector3.Zero, scale, AnimationSeconds).OnComplete(_onSpawnAnimationsComplete!);
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        OnDead?.Invoke(this);
    }

    private void OnSpawnAnimationsComplete() => _shootingModule.CanShoot = true;
}
