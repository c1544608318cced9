/*
 * Switches the game between its stages and checks the three effects: one camera notice, the chunk
 * generator's spawn type, and the shrinking away of missiles. The constructor runs one frame so
 * that each test starts from a running fight. Notices are gathered in a list that a test
 * subscribes only when it is ready to listen, and Dispose takes it off again.
 */
using System.Numerics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Fight;

/// <summary>The stage switch: the camera notice, the chunk spawn type, and the clearing of every missile.</summary>
public sealed class StageSwitchTests : IDisposable
{
    private readonly FightGame _fight = new();
    private readonly List<CameraManager.CameraType> _notices = [];

    public StageSwitchTests() => _fight.Step();

    public void Dispose()
    {
        // The event is static and would keep this list subscribed after the test. Removing it does
        // nothing where the test never subscribed.
        CameraManager.ChangeCamera -= _notices.Add;
        _fight.Dispose();
    }

    public static TheoryData<GameState, GameState, CameraManager.CameraType> Switches => new()
    {
        { GameState.RunnerStage, GameState.FightStage, CameraManager.CameraType.FightCamera },
        { GameState.FightStage, GameState.RunnerStage, CameraManager.CameraType.RunnerCamera },
        // No state: a switch to the current stage does everything again.
        { GameState.FightStage, GameState.FightStage, CameraManager.CameraType.FightCamera },
        { GameState.RunnerStage, GameState.RunnerStage, CameraManager.CameraType.RunnerCamera },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_raises_the_stage_s_camera_sets_the_spawn_type_and_shrinks_every_missile(GameState from, GameState to, CameraManager.CameraType camera)
    {
        GameStateSwitcher.SwitchGameState(from);
        // The switch to the starting stage plays a clearing of its own; its half second must be
        // over before the missiles are fired, and the listener is added later still, so that only
        // the second switch is recorded.
        _fight.StepSeconds(0.6f);
        var missiles = new[] { FireAt(30f, player: true), FireAt(60f, player: false) };
        CameraManager.ChangeCamera += _notices.Add;

        GameStateSwitcher.SwitchGameState(to);

        // Exactly one notice, also when the stage stays the same.
        Assert.Equal([camera], _notices);
        Assert.Equal(to, ChunksGenerator.Instance!.CurrentSpawnType);
        _fight.StepSeconds(0.55f);
        Assert.All(missiles, missile => Assert.True(missile.GameObject.IsDestroyed));
    }

    [Fact]
    public void With_nothing_listening_for_the_camera_the_spawn_type_and_the_missiles_still_switch()
    {
        var missile = FireAt(40f, player: true);

        GameStateSwitcher.SwitchGameState(GameState.FightStage);

        Assert.Equal(GameState.FightStage, ChunksGenerator.Instance!.CurrentSpawnType);
        _fight.StepSeconds(0.55f);
        Assert.True(missile.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_value_outside_the_stages_is_refused_before_anything_changes()
    {
        var missile = FireAt(40f, player: true);
        CameraManager.ChangeCamera += _notices.Add;

        // C# allows the cast of an undefined number to an enum, so the check has to be made by the
        // switch itself.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => GameStateSwitcher.SwitchGameState((GameState)7));

        Assert.Equal("gameState", error.ParamName);
        Assert.Empty(_notices);
        Assert.Equal(GameState.RunnerStage, ChunksGenerator.Instance!.CurrentSpawnType);
        // Longer than a shrink, so a clearing begun before the refusal would have destroyed the
        // missile by now.
        _fight.StepSeconds(0.6f);
        Assert.False(missile.GameObject.IsDestroyed);
    }

    private MissileBase FireAt(float z, bool player)
    {
        // With no speed of its own, a life of 60 s and a place 5 units to the side, the missile
        // stays until a clearing takes it.
        var copy = _fight.Run.World.Instantiate(FightKit.Missile(speed: 0f, lifeTime: 60f).GameObject, new Vector3(5f, 1f, z), Quaternion.Identity, _fight.Missiles);
        var missile = copy.GetComponent<MissileBase>()!;
        missile.Init(player);
        return missile;
    }
}
