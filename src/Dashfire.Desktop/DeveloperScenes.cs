using Dashfire.Engine.Content;
using Dashfire.Engine.Scenes;

namespace Dashfire.Desktop;

/// <summary>
/// Scenes for developers: the content files in scenes/dev, each named by its file name. They join
/// the build only when named with --scene, after the game's own scenes, so they never take a
/// technical build index or enter the level cycle.
/// </summary>
internal static class DeveloperScenes
{
    public const string Folder = "scenes/dev";

    /// <summary>The developer scenes the content folder holds, sorted.</summary>
    public static IReadOnlyList<string> Names(GameContent content)
    {
        var folder = Path.Combine(content.Folder, Folder);
        return Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)]
            : [];
    }

    /// <summary>Appends the named developer scene to the build if the build has no scene of that name and the content folder has that developer scene.</summary>
    public static void AddIfNamed(BuildList buildList, GameContent content, ContentLibrary library, string? name)
    {
        if (name is not null && buildList.IndexOf(name) < 0 && Names(content).Contains(name, StringComparer.Ordinal))
        {
            buildList.Add(new ContentSceneSource(library, name, $"{Folder}/{name}.json"));
        }
    }
}
