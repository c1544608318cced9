/*
 * Drives visitors into two trigger boxes, one that starts a fight and one that ends the level, and
 * checks who may set them off and in what order the results come. A test builds its scene with the
 * objects apart, steps once, moves the visitor onto the trigger and steps again so that the
 * overlap is noticed. Wins arrive through a static event that the constructor subscribes to and
 * Dispose leaves; the handler writes them to a journal. Portal tests share BuildPortal, which sets
 * the fight field they go on to step.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>The fight trigger starts a fight for the player only; the end portal wins the level, freezes the character and hops it in.</summary>
public sealed class FightTriggerAndPortalTests : IDisposable
{
    private readonly List<string> _journal = [];
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
    /// </summary>
    private readonly Action<FinishAction.FinishType> _onFinish;
    private FightGame? _fight;

    public FightTriggerAndPortalTests()
    {
        // The entry records whether the character could still run at the moment of the win. This
        // is how a test can tell that the win came before the freeze.
        _onFinish = finish => _journal.Add($"{finish} (running: {Player.Instance?.PlayerUnitMover.CanMoveZAxis})");
        FinishAction.ActivateFinishAction += _onFinish;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance and its handler alive into
        // later tests. Leaving it before the game is disposed also keeps teardown out of the
        // journal.
        FinishAction.ActivateFinishAction -= _onFinish;
        _fight?.Dispose();
    }

    public static TheoryData<string, bool> Visitors => new()
    {
        { "Player", true },
        { "Untagged", false },
        { "Enemy", false },
    };

    [Theory]
    [MemberData(nameof(Visitors))]
    public void Only_a_collider_tagged_Player_starts_the_fight_and_the_trigger_then_goes(string tag, bool starts)
    {
        FightTrigger trigger = null!;
        GameObject visitor = null!;
        _fight = new FightGame(scene =>
        {
            var gate = scene.CreateObject("Fight Trigger");
            gate.Transform.Position = new Vector3(0f, 1f, 100f);
            gate.AddComponent<BoxCollider>().IsTrigger = true;
            trigger = Designer.Set(gate.AddComponent<FightTrigger>(), "_levelEnemyWavesPreset", new LevelEnemyWavesPreset([FightKit.Group(1)]));

            visitor = scene.CreateObject("Visitor");
            visitor.Tag = tag;
            visitor.Transform.Position = new Vector3(0f, 1f, 90f);
            visitor.AddComponent<SphereCollider>();
        });
        _fight.Step();

        // The visitor starts 10 units short of the gate and is moved in after a step, so the
        // contact is a fresh entry and not an overlap present from the start.
        visitor.Transform.Position = new Vector3(0f, 1f, 100f);
        _fight.Step(2);

        Assert.Equal(starts, trigger.GameObject.IsDestroyed);
        Assert.Equal(starts ? GameState.FightStage : GameState.RunnerStage, ChunksGenerator.Instance!.CurrentSpawnType);
        // The first enemy group is not there at once; the wait gives it time to be created. For
        // the other tags the same wait shows that no group comes later either.
        _fight.StepSeconds(2.1f);
        Assert.Equal(starts ? 1 : 0, _fight.Manager.CreatedEnemyGroups.Count);
    }

    [Fact]
    public void The_portal_raises_the_win_before_it_freezes_the_character_and_hops_it_to_the_target_then_plays_its_effects()
    {
        var (portal, effects) = BuildPortal(withEffects: true);
        Assert.NotNull(effects);
        var character = _fight!.Run.Character;

        character.Position = portal.Transform.Position;
        _fight.Step(2);

        // "running: True" was noted during the event, while the checks below find movement off, so
        // the win is raised first and the freeze follows.
        Assert.Equal(["Win (running: True)"], _journal);
        var mover = _fight.Run.Mover;
        Assert.False(mover.CanMoveZAxis);
        Assert.False(mover.CanMoveXAxis);
        Assert.Equal(0f, mover.TargetSpeed);
        Assert.False(portal.GetComponent<BoxCollider>()!.Enabled);

        // Half a second in, the character is in the air and the effects have not played. By 1.05 s
        // it has landed and they have played once.
        _fight.StepSeconds(0.5f);
        Assert.True(character.Position.Y > 0.5f, $"the hop is at {character.Position}");
        Assert.Equal(0, effects.Plays);
        _fight.StepSeconds(0.55f);
        // The target is 5 beyond the portal in local space, and the portal stands at Z = 100
        // unrotated, so the landing point is Z = 105.
        Assert.Equal(new Vector3(0f, 0f, 105f), character.Position);
        Assert.Equal(1, effects.Plays);

        // The trigger is off: a second entry does nothing.
        character.Position = new Vector3(0f, 0f, 90f);
        // These steps outside the box let the earlier contact end, so that coming back would count
        // as a new entry if the collider were still on.
        _fight.Step(2);
        character.Position = portal.Transform.Position;
        _fight.Step(2);
        Assert.Single(_journal);
    }

    [Fact]
    public void A_portal_without_effects_still_freezes_the_character_and_hops_it_in()
    {
        var (portal, _) = BuildPortal(withEffects: false);
        var character = _fight!.Run.Character;

        character.Position = portal.Transform.Position;
        _fight.Step(2);
        // The wait covers the whole hop, so the portal must finish its sequence even though its
        // effect field was never set.
        _fight.StepSeconds(1.05f);

        Assert.Single(_journal);
        Assert.Equal(new Vector3(0f, 0f, 105f), character.Position);
    }

    public static TheoryData<bool, bool, bool> PortalVisitors => new()
    {
        // tagged "Player", carries the player's mover, opens the portal
        { true, false, false },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(PortalVisitors))]
    public void The_portal_looks_for_the_player_s_mover_not_the_tag(bool tagged, bool withMover, bool opens)
    {
        // The visitor waits at X = 20, well outside the 4-wide box. When it has a mover, zero
        // speed keeps it from running off by itself before it is placed on the portal.
        var (portal, _) = BuildPortal(withEffects: false, visitor: scene =>
        {
            var visitor = scene.CreateObject("Visitor");
            visitor.Tag = tagged ? "Player" : GameObject.Untagged;
            visitor.Transform.Position = new Vector3(20f, 0f, 100f);
            visitor.AddComponent<SphereCollider>();
            if (withMover)
            {
                var mover = visitor.AddComponent<PlayerUnitMover>();
                Designer.Set(mover, "_speed", 0f);
            }
        });
        var guest = _fight!.Run.World.Find("Visitor")!;

        guest.Transform.Position = portal.Transform.Position;
        _fight.Step(2);

        Assert.Equal(opens ? 1 : 0, _journal.Count);
        // An opened portal switches its collider off, so the collider's state must be the opposite
        // of the expected result.
        Assert.Equal(!opens, portal.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_portal_s_sparkles_start_a_tenth_of_a_second_of_real_time_after_it_appears_even_with_the_clock_stopped()
    {
        var (portal, _) = BuildPortal(withEffects: false);
        var sparkles = portal.GetComponentInChildren<ParticleEffect>()!;
        // A time scale of zero stops game time, so a delay counted on the scaled clock would never
        // end. The waits of 0.08 s and then 0.04 s more lie on either side of a tenth of a second.
        _fight!.Run.World.Time.TimeScale = 0f;

        _fight.StepSeconds(0.08f);
        Assert.False(sparkles.IsEmitting);
        _fight.StepSeconds(0.04f);
        Assert.True(sparkles.IsEmitting);
    }

    // A portal 100 ahead with its jump target 5 beyond; the character stands at the start.
    private (GameObject Portal, JournalEffect? Effects) BuildPortal(bool withEffects, Action<Engine.Scenes.SceneBuilder>? visitor = null)
    {
        // Both locals are assigned inside the scene callback. The effects stay null when none are
        // asked for, and the portal's feedback field is then left unset.
        GameObject portal = null!;
        JournalEffect? effects = null;
        _fight = new FightGame(scene =>
        {
            portal = scene.CreateObject("Portal");
            portal.Transform.Position = new Vector3(0f, 0f, 100f);
            var collider = portal.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            collider.Size = new Vector3(4f, 3f, 1f);
            var target = scene.CreateObject("Jump Target", portal.Transform);
            target.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            var sparkles = scene.CreateObject("Sparkles", portal.Transform).AddComponent<ParticleEffect>();
            Designer.Set(sparkles, "_emissionRate", 10f);

            var component = portal.AddComponent<ChunkEndPortal>();
            Designer.Set(component, "_toJumpTarget", target.Transform);
            Designer.Set(component, "_portalParticles", sparkles);
            Designer.Set(component, "_collider", collider);
            if (withEffects)
            {
                var set = scene.CreateObject("Activate", portal.Transform);
                // The journal effect sits on the same object as the feedback player handed to the
                // portal, so its play count shows when the portal plays its set.
                effects = set.AddComponent<JournalEffect>();
                Designer.Set(component, "_activateFeedbacks", set.AddComponent<FeedbackPlayer>());
            }

            // Extra objects join the same scene after the portal is wired, so they are present
            // from the first step.
            visitor?.Invoke(scene);
        });
        _fight.Step();
        return (portal, effects);
    }
}
