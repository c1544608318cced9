namespace Dashfire.Game;

/// <summary>
/// Told once that its level scene has loaded, during the scene controller's creation step,
/// so before any start step of the scene has run.
/// </summary>
public interface IOnSceneLoaded
{
    void OnSceneLoaded();
}
