using Dashfire.Engine.Scenes;

namespace Dashfire.Desktop;

/// <summary>
/// Scenes made in code for developers. They join the build only when named with --scene, after
/// the game's own scenes, so they never take a technical build index or enter the level cycle.
/// </summary>
internal static class DeveloperScenes
{
    private static readonly Dictionary<string, Func<SceneSource>> Scenes = new(StringComparer.Ordinal)
    {
        ["ui-test"] = Ui.UiTestScene.Create,
        ["showcase"] = Rendering.Showcase.ShowcaseScene.Create,
    };

    public static IEnumerable<string> Names => Scenes.Keys;

    /// <summary>Appends the named developer scene to the build if there is one of that name.</summary>
    public static void AddIfNamed(BuildList buildList, string? name)
    {
        if (name is not null && buildList.IndexOf(name) < 0 && Scenes.TryGetValue(name, out var create))
        {
            buildList.Add(create());
        }
    }
}
