using Dashfire.Engine.Core;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>
/// A fight gate's waves and their missiles are copied over the frames after its chunk comes, a
/// little a frame, and every wave is there at its turn however early the fight starts.
/// </summary>
public sealed class WavePreparationTests : IDisposable
{
    private const string EnemyMissile = "Enemy Missile";

    private FightGame _fight = new();

    public void Dispose() => _fight.Dispose();

    private EnemiesManager Manager => _fight.Manager;

    private World World => _fight.Run.World;

    // Copies of the enemies' missile, idle or flying; the player's gun has a template of its own.
    private int MissilesMade()
    {
        var missiles = new List<MissileBase>();
        World.FindObjectsOfType(missiles, includeInactive: true);
        return missiles.Count(missile => missile.GameObject.Name == EnemyMissile);
    }

    private static MissileBase Missile()
    {
        var missile = FightKit.Missile();
        missile.GameObject.Name = EnemyMissile;
        return missile;
    }

    private int EnemyGroupsInTheWorld()
    {
        var groups = new List<EnemyGroup>();
        World.FindObjectsOfType(groups, includeInactive: true);
        return groups.Count;
    }

    private static int CopiesIn(List<EnemyGroup> waves, List<EnemyGroup> templates) => waves.Count(wave => wave is not null && !templates.Contains(wave));

    [Fact]
    public void Nothing_is_copied_on_the_gate_s_frame_or_the_next_then_after_the_plan_one_wave_a_frame_then_eight_missiles_a_frame()
    {
        _fight.Step();
        var missile = Missile();
        // Each gun keeps 7 in the air at most (a 5.5 s flight, a volley a second), so the larger wave needs 21.
        List<EnemyGroup> templates = [FightKit.Group(2, name: "First", missile: missile), null!, FightKit.Group(3, name: "Second", missile: missile)];
        var missilesBefore = MissilesMade();

        var waves = Manager.Prepare(new LevelEnemyWavesPreset([.. templates])).EnemyGroups;
        var made = new List<(int Waves, int Missiles)>();
        for (var frame = 0; frame < 9; frame++)
        {
            _fight.Step();
            made.Add((CopiesIn(waves, templates), MissilesMade() - missilesBefore));
        }

        Assert.Equal([(0, 0), (0, 0), (1, 0), (2, 0), (2, 8), (2, 16), (2, 21), (2, 21), (2, 21)], made);
        Assert.Null(waves[1]);
        Assert.All([waves[0], waves[2]], copy => Assert.False(copy.GameObject.ActiveInHierarchy));
        Assert.Equal(["First", "Second"], [waves[0].GameObject.Name, waves[2].GameObject.Name]);
    }

    [Fact]
    public void A_fight_started_before_its_waves_are_copied_copies_each_at_its_turn_and_brings_the_ones_made_meanwhile()
    {
        // No delay: the first wave is due on the frame the fight starts, before any copy is made.
        _fight.Dispose();
        _fight = new FightGame(spawnDelay: 0f);
        _fight.Step();
        var missile = Missile();
        List<EnemyGroup> templates = [FightKit.Group(1, name: "First", missile: missile), FightKit.Group(2, name: "Second", missile: missile)];
        var missilesBefore = MissilesMade();

        var prepared = Manager.Prepare(new LevelEnemyWavesPreset([.. templates]));
        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        Manager.SetPreset(prepared);
        _fight.Step();

        var first = Assert.Single(Manager.CreatedEnemyGroups);
        Assert.Equal("First", first.GameObject.Name);
        Assert.DoesNotContain(first, templates);
        Assert.True(first.GameObject.ActiveInHierarchy);
        // Its turn made every missile of the fight at once: two guns of the second wave, 7 each.
        Assert.Equal(14, MissilesMade() - missilesBefore);

        // The second wave is copied in the background meanwhile, and that very copy comes.
        _fight.Step(3);
        var secondCopy = Assert.Single(Manager.RemainingWaves);
        Assert.DoesNotContain(secondCopy, templates);
        first.Enemies[0].OnDeadHandler();
        _fight.Step(2);
        Assert.Same(secondCopy, Assert.Single(Manager.CreatedEnemyGroups));
        Assert.True(secondCopy.GameObject.ActiveInHierarchy);
        Assert.Equal(14, MissilesMade() - missilesBefore);
        _fight.StepSeconds(2.5f);
        Assert.Equal(1, EnemyGroupsInTheWorld());
    }

    public static TheoryData<int> FramesBeforeTheGateGoes => [0, 2, 10];

    [Theory]
    [MemberData(nameof(FramesBeforeTheGateGoes))]
    public void A_gate_that_goes_unused_leaves_no_copies_behind_and_stops_its_copying(int frames)
    {
        _fight.Step();
        var chunk = new GameObject("Gate");
        var gate = chunk.AddComponent<FightTrigger>();
        Designer.Set(gate, "_levelEnemyWavesPreset", new LevelEnemyWavesPreset([FightKit.Group(1, name: "A"), FightKit.Group(1, name: "B")]));
        World.Add(chunk);
        _fight.Step(frames);

        World.Destroy(chunk);
        _fight.Step(12);

        Assert.Equal(0, EnemyGroupsInTheWorld());
    }
}
