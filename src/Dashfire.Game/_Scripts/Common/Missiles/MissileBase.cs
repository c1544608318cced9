using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// One missile, on the root of a missile template. It flies along its forward direction, carried
/// along with the player's cruising speed, damages the first unit of the other side it touches and
/// shrinks away after a hit or when its life is over. Its collider stays live while it shrinks.
/// </summary>
public sealed class MissileBase : Component, IUpdatable, ITriggerListener
{
    private const float ShrinkSeconds = 0.5f;
    private const string PlayerTag = "Player";

    [DesignerField]
    private float _speed = 20f;

    [DesignerField]
    private float _damage = 10f;

    [DesignerField]
    private float _lifeTime = 2f;

    // The burst where it struck; optional, and not part of the flight.
    [DesignerField]
    private FeedbackPlayer? _onHitFeedbacks = null;

    private bool _isPlayerShoted;
    private float _lifeTimer;
    private UnitMoverBase _playerMover = null!;
    private bool _isMoving = true;
    private Action? _destroySelf;

    /// <summary>Fired by the player (true) or by an enemy (false).</summary>
    public bool IsPlayerShoted => _isPlayerShoted;

    /// <summary>False once the missile has started to shrink away.</summary>
    public bool IsMoving => _isMoving;

    public float Damage => _damage;

    /// <summary>Sets the side the missile was fired from.</summary>
    public void Init(bool playerShoted) => _isPlayerShoted = playerShoted;

    protected override void Awake()
    {
        var player = Player.Instance
            ?? throw new InvalidOperationException($"Missile '{Transform.PathFromRoot}' needs the scene's {nameof(Player)}: it flies relative to the player's run.");
        _playerMover = player.PlayerUnitMover;
        _destroySelf = () => World.Destroy(GameObject);
    }

    public void Update()
    {
        var deltaTime = Time.DeltaTime;
        if (_isMoving)
        {
            var velocity = (Transform.Forward * _speed) + _playerMover.DirectionalSpeed;
            Transform.Position += velocity * deltaTime;
        }

        _lifeTimer += deltaTime;
        if (_lifeTimer >= _lifeTime)
        {
            DestroyBullet();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        var isPlayer = otherObject.CompareTag(PlayerTag);
        if (_isPlayerShoted)
        {
            if (isPlayer)
            {
                return;
            }
        }
        else if (!isPlayer)
        {
            return;
        }

        if (otherObject.GetComponent<IDamagable>() is not { } target)
        {
            return;
        }

        target.TakeDamage(_damage);
        _onHitFeedbacks?.Play();
        DestroyBullet();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void OnDestroy() => Transform.KillTweens();

    // One shrink per missile: once it has started, later hits and the life running out again leave
    // it to finish, so a missile past its life costs no new tween every frame.
    private void DestroyBullet()
    {
        if (!_isMoving)
        {
            return;
        }

        _isMoving = false;
        Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(_destroySelf!);
    }
}
