namespace Dashfire.Game;

/// <summary>The player's flight mode: the take-off and landing effect sets, and the flight camera while flying.</summary>
public sealed class PlayerFlightModule : FlightModule
{
    protected override void OnFlightStarted()
    {
        Feedbacks().OnFlightStartedFeedbacks.Play();
        CameraManager.RaiseChangeCamera(CameraManager.CameraType.FlightCamera);
    }

    protected override void OnLanded()
    {
        Feedbacks().OnLandedFeedbacks.Play();
        CameraManager.RaiseChangeCamera(CameraManager.CameraType.RunnerCamera);
    }

    private PlayerFeedbacksModule Feedbacks() =>
        (Player.Instance ?? throw new InvalidOperationException($"{nameof(PlayerFlightModule)} on '{Transform.PathFromRoot}' has no {nameof(Player)} in the scene to play its effects."))
            .PlayerFeedbacksModule;
}
