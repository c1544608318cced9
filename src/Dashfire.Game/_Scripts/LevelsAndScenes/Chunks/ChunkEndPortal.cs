using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Routines;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// The end portal on the last chunk: when the player's character enters, the level is won, the
/// character stops and hops into the gate, and the gate plays its activation effects when it lands.
/// It reacts once.
/// </summary>
public sealed class ChunkEndPortal : Component, ITriggerListener
{
    private const float ParticlesDelaySeconds = 0.1f;
    private const float HopHeight = 1f;
    private const float HopSeconds = 1f;

    [DesignerField(NotEmpty = true)]
    private Transform _toJumpTarget = null!;

    [DesignerField]
    private ParticleEffect? _portalParticles = null;

    [DesignerField]
    private FeedbackPlayer? _activateFeedbacks = null;

    [DesignerField(NotEmpty = true)]
    private Collider _collider = null!;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerUnitMover>() is null)
        {
            return;
        }

        FinishAction.RaiseActivateFinishAction(FinishAction.FinishType.Win);
        StartAnimations();
        _collider.Enabled = false;
    }

    public void OnTriggerExit(Collider other)
    {
    }

    private Routine? _startPortal;
    private Tween? _hop;

    // Made with the chunk, so the portal's start and the hop into it make nothing in play.
    protected override void Awake()
    {
        _startPortal = CreateRoutine(StartPortal());
        if (Player.Instance is { } player)
        {
            _hop = MakeHop(player);
        }
    }

    protected override void Start() => RestartRoutine(_startPortal!);

    private IEnumerator<Wait> StartPortal()
    {
        yield return Wait.RealSeconds(ParticlesDelaySeconds);
        _portalParticles?.Play();
    }

    private void StartAnimations()
    {
        var player = Player.Instance
            ?? throw new InvalidOperationException($"{nameof(ChunkEndPortal)} on '{Transform.PathFromRoot}' was entered, but the scene has no {nameof(Player)} to hop into it.");
        var mover = player.PlayerUnitMover;
        mover.StopMovement();
        _hop ??= MakeHop(player);
        _hop.Restart();
    }

    // Dead until the character enters; the hop reads where the character is when it starts.
    private Tween MakeHop(Player player)
    {
        var hop = player.PlayerUnitMover.Transform.JumpTo(_toJumpTarget.Position, HopHeight, 1, HopSeconds, snapping: false)
            .OnComplete(Activate);
        hop.Kill();
        return hop;
    }

    private void Activate() => _activateFeedbacks?.Play();
}
