/*
 * Drives the enemy manager through whole fights: StartFight switches the stage and hands over the
 * waves, time is stepped past the spawn delay, and enemies are killed by calling their death
 * handler. The manager consumes the list it is given, keeps the standing group in
 * CreatedEnemyGroups, and returns the run to the runner stage after the last wave. The spawn delay
 * is 2 s here, so the waits of 1.95 s and 2.05 s or more fall on either side of it. The later
 * tests cover waves that are copied ahead of the fight and gates that own them.
 */
using System.Numerics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>The enemy manager runs a fight's waves one group at a time and hands the run back when the last is cleared.</summary>
public sealed class WaveTests : IDisposable
{
    private readonly FightGame _fight = new();

    public WaveTests() => _fight.Step();

    public void Dispose() => _fight.Dispose();

    /// <summary>
    /// Also a check in itself: it fails unless exactly one group stands.
    /// </summary>
    private EnemyGroup Current => Assert.Single(_fight.Manager.CreatedEnemyGroups);

    /// <summary>
    /// The stage is switched before the waves are handed over, because SetPreset with no waves
    /// returns the run to the runner stage at once; in the other order that return would be
    /// overwritten.
    /// </summary>
    private void StartFight(params EnemyGroup[] waves)
    {
        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        _fight.Manager.SetPreset(new LevelEnemyWavesPreset([.. waves]));
    }

    [Fact]
    public void Each_wave_comes_the_spawn_delay_after_the_fight_starts_or_the_last_group_is_cleared_by_its_last_enemy()
    {
        StartFight(FightKit.Group(3, name: "First"), FightKit.Group(1, name: "Second"));

        _fight.StepSeconds(1.95f);
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);
        _fight.StepSeconds(0.1f);
        var first = Current;
        Assert.Equal("First", first.GameObject.Name);
        // The group is placed 20 ahead of the origin, whichever template it came from.
        Assert.Equal(new Vector3(0f, 0f, 20f), first.Transform.Position);

        // Two of three down: the group still stands; the third clears it.
        first.Enemies[0].OnDeadHandler();
        // A dead enemy leaves the list at once, so index 0 is now the next one. This one dies from
        // damage and not from a direct call to the handler, and must count just the same.
        first.Enemies[0].TakeDamage(5000f);
        // Longer than the spawn delay, so a second wave let in too early would show here.
        _fight.StepSeconds(3f);
        Assert.Same(first, Current);
        Assert.Single(first.Enemies);
        first.Enemies[0].OnDeadHandler();
        // The last death clears the group in the same call, and the next delay counts from this
        // moment.
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);

        _fight.StepSeconds(1.95f);
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);
        _fight.StepSeconds(0.1f);
        Assert.Equal("Second", Current.GameObject.Name);
        Assert.Equal(GameState.FightStage, ChunksGenerator.Instance!.CurrentSpawnType);
        Assert.True(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void Clearing_the_last_group_hands_the_run_back_at_once_with_no_waves_left()
    {
        StartFight(FightKit.Group(1));
        _fight.StepSeconds(2.1f);

        // No frame is stepped after this, so the whole handover must happen inside the death call.
        Current.Enemies[0].OnDeadHandler();

        Assert.Equal(GameState.RunnerStage, ChunksGenerator.Instance!.CurrentSpawnType);
        Assert.Empty(_fight.Manager.RemainingWaves);
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);
    }

    [Fact]
    public void An_enemy_that_crashes_into_the_player_counts_towards_clearing_its_group()
    {
        StartFight(FightKit.Group(1), FightKit.Group(1));
        _fight.StepSeconds(2.1f);
        var group = Current;
        var enemy = group.Enemies[0];

        // Puts the enemy on top of the player, so that the crash is found by the physics of the
        // next frames.
        enemy.Transform.Position = _fight.Run.Character.Position;
        _fight.Step(3);

        // The crash costs the player 15 of 100.
        Assert.Equal(85f, _fight.Run.Player.PlayerStatsModule.CurrentHealth);
        Assert.True(enemy.GameObject.IsDestroyed);
        Assert.Empty(group.Enemies);
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);
        _fight.StepSeconds(2.1f);
        Assert.Single(_fight.Manager.CreatedEnemyGroups);
    }

    public static TheoryData<bool> LastWave => [true, false];

    [Theory]
    [MemberData(nameof(LastWave))]
    public void A_finish_during_a_fight_shrinks_the_enemies_away_and_the_manager_goes_on_as_for_any_cleared_group(bool lastWave)
    {
        // With a second wave the fight must go on after the finish; with one wave only, the run is
        // handed back.
        StartFight(lastWave ? [FightKit.Group(2)] : [FightKit.Group(2), FightKit.Group(1, name: "Next")]);
        _fight.StepSeconds(2.1f);
        var group = Current;
        // Copied to an array because the group's own list empties as its enemies go.
        var enemies = group.Enemies.ToArray();

        IFinishable manager = _fight.Manager;
        manager.StartActionOnWin();
        _fight.StepSeconds(0.4f);
        Assert.All(enemies, enemy => Assert.InRange(enemy.Transform.LocalScale.X, 0.01f, 0.9f));
        // 0.55 s since the finish, just past the half-second shrink.
        _fight.StepSeconds(0.15f);

        Assert.All(enemies, enemy => Assert.True(enemy.GameObject.IsDestroyed));
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);
        _fight.StepSeconds(0.1f);
        Assert.True(group.GameObject.IsDestroyed);
        Assert.Equal(lastWave ? GameState.RunnerStage : GameState.FightStage, ChunksGenerator.Instance!.CurrentSpawnType);
        // The next delay began when the shrink ended, about 0.5 s after the finish, and it is now
        // some 2.65 s after it, so the 2 s are over.
        _fight.StepSeconds(2f);
        Assert.Equal(lastWave ? 0 : 1, _fight.Manager.CreatedEnemyGroups.Count);
    }

    [Fact]
    public void A_finish_while_no_group_stands_changes_nothing_and_the_waiting_wave_still_comes()
    {
        StartFight(FightKit.Group(1));
        // Halfway through the spawn delay, when the wave is waiting and no group stands yet.
        _fight.StepSeconds(1f);

        _fight.Manager.StartActionOnLose();
        // 2.1 s in all: the loss neither cancels the waiting wave nor starts its delay again.
        _fight.StepSeconds(1.1f);

        Assert.Single(Current.Enemies);
    }

    [Fact]
    public void A_fight_with_no_waves_or_a_group_with_no_enemies_cannot_hold_the_run_forever()
    {
        StartFight();
        // With no waves the run comes back inside SetPreset, without a frame.
        Assert.Equal(GameState.RunnerStage, ChunksGenerator.Instance!.CurrentSpawnType);

        StartFight(FightKit.Group(0));
        // A group without enemies is noticed only when its turn comes, so the delay has to pass
        // first.
        _fight.StepSeconds(2.1f);
        Assert.Equal(GameState.RunnerStage, ChunksGenerator.Instance.CurrentSpawnType);
        Assert.Empty(_fight.Manager.CreatedEnemyGroups);
        // Both fights end by handing the run back, but not silently: two errors are logged between
        // them.
        Assert.Equal(2, _fight.Run.Game.LogSink.Count(Engine.Services.LogLevel.Error));
    }

    [Fact]
    public void A_fight_trigger_copied_from_a_chunk_template_consumes_a_list_of_its_own()
    {
        var wave = FightKit.Group(1);
        var chunk = Dashfire.Testing.TestGame.Build("Gate");
        var template = Designer.Set(chunk.AddComponent<FightTrigger>(), "_levelEnemyWavesPreset", new LevelEnemyWavesPreset([wave]));

        var first = _fight.Run.World.Instantiate(template.GameObject).GetComponent<FightTrigger>()!;
        _fight.Step();
        // The manager takes waves out of the very list it is handed, so a list shared with the
        // template would leave later copies of the chunk without a fight.
        _fight.Manager.SetPreset(first.LevelEnemyWavesPreset);
        _fight.StepSeconds(2.1f);

        Assert.Empty(first.LevelEnemyWavesPreset.EnemyGroups);
        Assert.Single(template.LevelEnemyWavesPreset.EnemyGroups);
        // A copy made after the first fight still gets its wave, because the template's list was
        // not touched.
        var second = _fight.Run.World.Instantiate(template.GameObject).GetComponent<FightTrigger>()!;
        _fight.Step();
        Assert.Single(second.LevelEnemyWavesPreset.EnemyGroups);
    }

    [Fact]
    public void Prepared_waves_are_switched_off_copies_that_come_in_order_as_the_same_objects_and_spin_in_as_fresh_ones()
    {
        var prepared = _fight.Manager.Prepare(new LevelEnemyWavesPreset([FightKit.Group(2, name: "First"), null!, FightKit.Group(1, name: "Second")]));
        // Nothing is copied in the first two frames, then one wave a frame, so both copies are
        // there after four.
        _fight.Step(4);
        var copies = prepared.EnemyGroups;
        Assert.Equal(3, copies.Count);
        // An empty wave keeps its place in the list, which keeps the order and gives it a turn of
        // its own.
        Assert.Null(copies[1]);
        var first = copies[0];
        var second = copies[2];
        Assert.False(first.GameObject.ActiveInHierarchy);
        Assert.False(second.Enemies[0].GameObject.ActiveInHierarchy);
        // Twice the length of the spawn: a copy that is switched off must not grow up or arm
        // itself while it waits.
        _fight.StepSeconds(1f);
        Assert.False(first.Enemies[0].ShootingModule.CanShoot);

        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        _fight.Manager.SetPreset(prepared);
        _fight.StepSeconds(2.05f);
        Assert.Same(first, Current);
        Assert.True(first.GameObject.ActiveInHierarchy);
        // The first of two enemies stands one unit left of the group's centre.
        Assert.Equal(new Vector3(-1f, 0f, 20f), first.Enemies[0].Transform.Position);

        // It spins in from nothing, as a copy made at that moment would.
        _fight.StepSeconds(0.25f);
        Assert.InRange(first.Enemies[0].Transform.LocalScale.X, 0.05f, 0.95f);
        Assert.False(first.Enemies[0].ShootingModule.CanShoot);
        // Together with the wait above this passes the half-second spawn, and only then is the gun
        // switched on.
        _fight.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, first.Enemies[0].Transform.LocalScale);
        Assert.True(first.Enemies[0].ShootingModule.CanShoot);

        // The higher index goes first, so the removal does not shift the other enemy.
        first.Enemies[1].OnDeadHandler();
        first.Enemies[0].OnDeadHandler();
        // The empty wave is passed over with its delay, then the second comes.
        _fight.StepSeconds(4.1f);
        Assert.Same(second, Current);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.Empty(_fight.Manager.RemainingWaves);
    }

    [Fact]
    public void A_fight_gate_copies_its_waves_after_it_comes_and_takes_them_away_if_it_goes_unused()
    {
        var chunk = new Engine.Core.GameObject("Gate");
        var gate = chunk.AddComponent<FightTrigger>();
        Designer.Set(gate, "_levelEnemyWavesPreset", new LevelEnemyWavesPreset([FightKit.Group(1, name: "Only")]));
        _fight.Run.World.Add(chunk);
        // The first copy is made on the third frame after the gate comes.
        _fight.Step(3);

        var copy = Assert.Single(gate.LevelEnemyWavesPreset.EnemyGroups);
        Assert.Equal("Only", copy.GameObject.Name);
        // The copy is already in the world and only switched off, so it would stay there if the
        // gate did not take it away.
        Assert.NotNull(copy.GameObject.World);
        Assert.False(copy.GameObject.ActiveInHierarchy);

        // The gate goes at the end of a frame; the copies it leaves at the end of the next.
        _fight.Run.World.Destroy(chunk);
        _fight.Step(2);
        Assert.True(copy.GameObject.IsDestroyed);
    }
}
