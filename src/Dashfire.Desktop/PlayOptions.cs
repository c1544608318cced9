using Dashfire.Desktop.Rendering;

namespace Dashfire.Desktop;

/// <summary>How to run the game, as read from the command line.</summary>
/// <param name="Headless">Run with no window.</param>
/// <param name="Limit">When to stop on our own; with no limit the game runs until it quits or the window closes.</param>
/// <param name="Paced">Headless only: wait for real time between frames.</param>
/// <param name="DataDirectory">Where the preference and save files live.</param>
/// <param name="DataDirectoryGiven">Whether <paramref name="DataDirectory"/> came from --data-dir rather than the default.</param>
/// <param name="SceneName">The scene to start in; the first of the build when null.</param>
/// <param name="VSync">Window only: wait for the display's refresh between frames.</param>
/// <param name="Seed">Seed of the shared random generator; a random seed when null.</param>
/// <param name="Level">The level to play (1 is the first), started through the game's entry; null plays as stored.</param>
/// <param name="ResetProgress">Forget the stored level first.</param>
/// <param name="DeveloperKeys">Add the developer keys for moving between levels.</param>
/// <param name="ContentFolder">The content folder; found on its own when null.</param>
/// <param name="Autoplay">The autoplay bot plays the game.</param>
/// <param name="Platforms">How the local advertising and consent platforms behave; their defaults when null.</param>
/// <param name="Render">Window only: screenshot and render benchmark requests; none when null.</param>
/// <param name="RecordPath">Record the run's input and state hashes to this file.</param>
/// <param name="ReplayPath">Play this recording back and compare its state hashes.</param>
internal sealed record PlayOptions(
    bool Headless,
    RunLimit Limit,
    bool Paced,
    string DataDirectory,
    string? SceneName,
    bool VSync,
    int? Seed,
    bool DataDirectoryGiven = true,
    int? Level = null,
    bool ResetProgress = false,
    bool DeveloperKeys = false,
    string? ContentFolder = null,
    bool Autoplay = false,
    RenderOptions? Render = null,
    PlatformSettings? Platforms = null,
    string? RecordPath = null,
    string? ReplayPath = null);
