using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Replays;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// One missile, on the root of a missile template. It flies along its forward direction, carried
/// along with the player's cruising speed, damages the first unit of the other side it touches and
/// shrinks away after a hit or when its life is over. Its collider stays live while it shrinks.
/// A missile fired from a pool goes back to it when its flight ends, and is reset when fired again.
/// </summary>
public sealed class MissileBase : Component, IUpdatable, ITriggerListener, IRunState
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
    private Tween _shrink = null!;
    private Tween _clearShrink = null!;
    private MissilePool? _pool;
    private MissileBase? _template;
    private long _relaunchedInFrame = -1;

    /// <summary>Fired by the player (true) or by an enemy (false).</summary>
    public bool IsPlayerShoted => _isPlayerShoted;

    /// <summary>False once the missile has started to shrink away.</summary>
    public bool IsMoving => _isMoving;

    public float Damage => _damage;

    /// <summary>Seconds from firing until a missile that hits nothing has shrunk away.</summary>
    public float LongestFlight => _lifeTime + ShrinkSeconds;

    /// <summary>Sets the side the missile was fired from.</summary>
    public void Init(bool playerShoted) => _isPlayerShoted = playerShoted;

    protected override void Awake()
    {
        var player = Player.Instance
            ?? throw new InvalidOperationException($"Missile '{Transform.PathFromRoot}' needs the scene's {nameof(Player)}: it flies relative to the player's run.");
        _playerMover = player.PlayerUnitMover;
        Action end = End;
        _shrink = Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(end);
        _shrink.Pause();
        _clearShrink = Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(end);
        _clearShrink.Pause();
    }

    /// <summary>Shrinks away in half a second while still flying (and still able to hit), then ends.</summary>
    public void ShrinkAway() => _clearShrink.Restart();

    /// <summary>Ends the flight at once.</summary>
    public void Recall() => End();

    /// <summary>Spent missiles go back to <paramref name="pool"/> as copies of <paramref name="template"/>.</summary>
    internal void ReturnTo(MissilePool pool, MissileBase template)
    {
        _pool = pool;
        _template = template;
    }

    /// <summary>Fresh for another flight: its life from the start, flying, no shrink under way.</summary>
    internal void Relaunch()
    {
        _lifeTimer = 0f;
        _isMoving = true;
        _isPlayerShoted = false;
        _relaunchedInFrame = Time.FrameCount;
    }

    public void Update()
    {
        // A new copy starts on the frame after it is made; a missile fired again waits as long, so a
        // gun switched on in a physics step gives it no extra step of flight.
        if (Time.FrameCount == _relaunchedInFrame)
        {
            return;
        }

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
        _shrink.Restart();
    }

    // Whichever shrink ends first ends the flight; the other must not end the next one.
    private void End()
    {
        _shrink.Pause();
        _clearShrink.Pause();
        if (_pool is null || IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }

        if (GameObject.ActiveSelf)
        {
            _pool.Return(this, _template!);
        }
    }

    public void AddToHash(ref StateHasher hasher) => hasher.Add(Transform.Position);
}
