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

    protected override void Start() => StartRoutine(StartPortal());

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
        mover.Transform.JumpTo(_toJumpTarget.Position, HopHeight, 1, HopSeconds, snapping: false)
            .OnComplete(() => _activateFeedbacks?.Play());
    }
}
