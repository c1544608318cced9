using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The hub of the player's character, on the root object tagged "Player". Everything that acts on
/// the character — the track, enemies, missiles, the end of the level — goes through here, and
/// each call is forwarded to the module that owns the matter, with the player's own effects added.
/// </summary>
public sealed class Player : SceneSingleton<Player>, IChunkSpawnTriggerReason, IDamagable, IMovable, IFlightable, IFinishable
{
    [DesignerField(NotEmpty = true)]
    private PlayerStatsModule _playerStatsModule = null!;

    [DesignerField(NotEmpty = true)]
    private PlayerFeedbacksModule _playerFeedbacksModule = null!;

    [DesignerField(NotEmpty = true)]
    private PlayerUnitMover _playerUnitMover = null!;

    [DesignerField(NotEmpty = true)]
    private FlightModule _playerFlightModule = null!;

    [DesignerField(NotEmpty = true)]
    private PlayerShootingModule _playerShootingModule = null!;

    [DesignerField(NotEmpty = true)]
    private PlayerSpellsModule _playerSpellsModule = null!;

    public PlayerStatsModule PlayerStatsModule => _playerStatsModule;

    public PlayerFeedbacksModule PlayerFeedbacksModule => _playerFeedbacksModule;

    public PlayerUnitMover PlayerUnitMover => _playerUnitMover;

    public FlightModule PlayerFlightModule => _playerFlightModule;

    public PlayerShootingModule PlayerShootingModule => _playerShootingModule;

    public PlayerSpellsModule PlayerSpellsModule => _playerSpellsModule;


    public void TakeDamage(float damage) => _playerStatsModule.TakeDamage(damage);

    public void Heal(float heal) => _playerStatsModule.Heal(heal);

    /// <summary>A speed zone: the mover's boost, then the boost effects.</summary>
    public void AddSpeedForTime(float extraAcceleration)
    {
        _playerUnitMover.AddSpeedForTime(extraAcceleration);
        _playerFeedbacksModule.OnSpeedBoostedFeedbacks.Play();
    }

    public void DecreaseSpeedForTime(float decreaseSpeed) => _playerUnitMover.DecreaseSpeedForTime(decreaseSpeed);

    /// <summary>A trampoline; the player's mover plays the jump effects itself.</summary>
    public void MakeJump(float jumpHeight, float jumpRange, float jumpTime) =>
        _playerUnitMover.MakeJump(jumpHeight, jumpRange, jumpTime);

    /// <summary>Off the track at the end of a jump: the level starts over at once, with no window and no fade.</summary>
    public void OnFallHandler()
    {
        var controller = SceneController.Instance
            ?? throw new InvalidOperationException($"The player fell, but the scene '{GameObject.Scene}' has no {nameof(SceneController)} to reload it.");
        controller.Reload();
    }

    public void SwitchFlightMode(bool state) => _playerFlightModule.SwitchToFlightMode(state);

    /// <summary>
    /// A stone obstacle: the damage first (a fatal one runs the whole lose flow right here), then
    /// the speed cut and the hit effects, even if the character has just been stopped.
    /// </summary>
    public void OnObstacleCollisionHandler(float damage, float speedPercentDecrease)
    {
        _playerStatsModule.TakeDamage(damage);
        _playerUnitMover.DecreaseSpeedForTime(speedPercentDecrease);
        _playerFeedbacksModule.OnObstacleCollisionFeedbacks.Play();
    }

    /// <summary>The stage switcher's notice; the player runs and fights alike, so neither stage changes anything here.</summary>
    public void SwitchGameState(GameState stage)
    {
        switch (stage)
        {
            case GameState.RunnerStage:
            case GameState.FightStage:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(stage), stage, "Not a stage of the run.");
        }
    }

    /// <summary>The level is won: the character stops on the spot and holds its fire.</summary>
    public void StartActionOnWin() => StopCharacter();

    /// <summary>The level is lost: the same as a win for the character.</summary>
    public void StartActionOnLose() => StopCharacter();

    private void StopCharacter()
    {
        _playerUnitMover.StopMovement();
        _playerShootingModule.CanShoot = false;
    }
}
