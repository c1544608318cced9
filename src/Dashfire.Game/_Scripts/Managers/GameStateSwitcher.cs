namespace Dashfire.Game;

/// <summary>
/// The one place that moves the run between the runner stage and the fight stage: the stage's
/// camera, the kind of chunk built next, the player's notice, and every missile in flight shrinks
/// away. It keeps no state: switching to the current stage does it all again.
/// </summary>
public static class GameStateSwitcher
{
    public static void SwitchGameState(GameState gameState)
    {
        switch (gameState)
        {
            case GameState.FightStage:
                SwitchToFightStage();
                break;
            case GameState.RunnerStage:
                SwitchToRunnerStage();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gameState), gameState, "Not a stage of the run.");
        }

        BulletContainer.Instance?.DestroyAllBullets(false);
    }

    private static void SwitchToRunnerStage() => Switch(CameraManager.CameraType.RunnerCamera, GameState.RunnerStage);

    private static void SwitchToFightStage() => Switch(CameraManager.CameraType.FightCamera, GameState.FightStage);

    private static void Switch(CameraManager.CameraType camera, GameState stage)
    {
        CameraManager.RaiseChangeCamera(camera);
        ChunksGenerator.Instance?.SetSpawnType(stage);
        Player.Instance?.SwitchGameState(stage);
    }
}
