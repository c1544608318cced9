using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Replays;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// An enemy of a wave: it spins and grows into view, opens fire once it has fully appeared, takes
/// the player's missiles through its health, and spins and shrinks away when it dies. Touching the
/// player hurts the player and removes the enemy at once. <see cref="OnDead"/> announces its end
/// to its group and to the player's gun: once at its death and once more when its object goes.
/// </summary>
public abstract class EnemyBase : Component, IDamagable, ITriggerListener, IRunState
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

    // Made once at the creation step and replayed, so a spawn, a death or a clearing makes no tween.
    private Tween _spawnTurn = null!;
    private Tween _spawnGrow = null!;
    private Tween _deathTurn = null!;
    private Tween _deathShrink = null!;
    private Tween _clearShrink = null!;

    private readonly Listeners<EnemyBase> _onDead = new();

    /// <summary>Raised with this enemy when it dies and again when its object is destroyed.</summary>
    public event Action<EnemyBase>? OnDead
    {
        add => _onDead.Add(value);
        remove => _onDead.Remove(value);
    }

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
        _deathTurn.Restart();
        _deathShrink.Restart();
        _feedBackModule?.OnDeathFeedbacks?.Play();
        _shootingModule.OnDeadHandler();
        _onDead.Raise(this);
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

    /// <summary>Shrinks away in half a second, then the object goes: the end of the level clearing the wave.</summary>
    public void ShrinkAway() => _clearShrink.Restart();

    // The spawn ends where the enemy was placed, so it is read before anything moves it.
    protected override void Awake()
    {
        var rotation = Transform.LocalEulerAngles;
        var scale = Transform.LocalScale;
        Action destroySelf = DestroySelf;
        _spawnTurn = Paused(Transform.LocalRotateTo(rotation, AnimationSeconds));
        _spawnGrow = Paused(Transform.ScaleFromTo(Vector3.Zero, scale, AnimationSeconds).OnComplete(OnSpawnAnimationsComplete));
        Transform.LocalScale = scale;
        _deathTurn = Paused(Transform.LocalRotateTo(new Vector3(0f, 0f, 180f), AnimationSeconds));
        _deathShrink = Paused(Transform.ScaleTo(Vector3.Zero, AnimationSeconds).OnComplete(destroySelf));
        _clearShrink = Paused(Transform.ScaleTo(Vector3.Zero, AnimationSeconds).OnComplete(destroySelf));
    }

    /// <summary>Spins in from upside down and grows from nothing, both in half a second.</summary>
    protected override void Start()
    {
        Transform.LocalRotation = Engine.Mathematics.Angles.FromEuler(0f, 0f, -180f);
        _spawnTurn.Restart();
        _spawnGrow.Restart();
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        _onDead.Raise(this);
    }

    private void OnSpawnAnimationsComplete() => _shootingModule.CanShoot = true;

    private void DestroySelf() => World.Destroy(GameObject);

    private static Tween Paused(Tween tween)
    {
        tween.Pause();
        return tween;
    }

    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Transform.Position);
        hasher.Add(_statsModule is null ? 0f : _statsModule.CurrentHealth);
    }
}
