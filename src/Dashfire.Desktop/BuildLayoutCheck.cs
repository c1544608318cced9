using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>
/// The order of the build the game relies on, checked by <c>validate</c>: the splash first (the scene
/// the game opens, with the components that move on), the scene named "MainMenu" at index 1, the
/// entry scene that loads the stored level at index 2, and a level in every place from index 3.
/// A build in another order starts wrong without a word, so each break is a fault naming the place.
/// </summary>
internal static class BuildLayoutCheck
{
    private const string MenuName = "MainMenu";
    private const int MenuBuildIndex = 1;
    private const int FirstLevelIndex = LevelProgress.EntryBuildIndex + 1;

    public static IReadOnlyList<ContentError> Check(ContentLibrary library)
    {
        var (buildList, errors) = library.LoadBuildList();
        var file = Path.Combine(library.ContentFolder, ContentLibrary.BuildListFile);
        var faults = new List<ContentError>();
        void Fault(string message) => faults.Add(new ContentError(file, 0, 0, "$.scenes", message));

        if (errors.Count > 0)
        {
            // The build list's own faults are reported already; its order means little until they are mended.
            return faults;
        }

        if (buildList.Count < FirstLevelIndex + 1)
        {
            Fault($"the build has {buildList.Count} scene(s); it needs the splash, \"{MenuName}\" and the entry scene at indexes 0 to {FirstLevelIndex - 1}, then at least one level");
        }

        for (var index = 0; index < buildList.Count; index++)
        {
            var entry = (ContentSceneSource)buildList[index];
            var scene = library.LoadScene(entry.File);
            if (!scene.IsSuccess)
            {
                // Its faults are in the file's own report.
                continue;
            }

            var place = $"build index {index}, \"{entry.Name}\" ({entry.File})";
            var roots = scene.Value!;
            var isLevel = Has<SceneController>(roots);
            var isEntry = Has<GameEntryPoint>(roots);
            if (index == 0 && !roots.Any(root => CountComponents(root.Transform) > 0))
            {
                Fault($"{place}: the splash, which the game opens first, has no components, so nothing would move on to \"{MenuName}\"");
            }

            if (index == MenuBuildIndex && entry.Name != MenuName)
            {
                Fault($"{place}: index {MenuBuildIndex} must be the scene named \"{MenuName}\" (the splash loads it by name, the home button by index)");
            }

            if (index == LevelProgress.EntryBuildIndex && !isEntry)
            {
                Fault($"{place}: index {LevelProgress.EntryBuildIndex} must be the entry scene, the one with a {nameof(GameEntryPoint)} that loads the stored level");
            }

            if (index < FirstLevelIndex && isLevel)
            {
                Fault($"{place}: a level (it has a {nameof(SceneController)}) among the technical scenes; levels start at index {FirstLevelIndex}");
            }

            if (index >= FirstLevelIndex && !isLevel)
            {
                Fault($"{place}: every scene from index {FirstLevelIndex} is a level, but this one has no {nameof(SceneController)}");
            }

            if (index != LevelProgress.EntryBuildIndex && isEntry)
            {
                Fault($"{place}: has a {nameof(GameEntryPoint)}, which belongs in the entry scene at index {LevelProgress.EntryBuildIndex} only");
            }
        }

        return faults;
    }

    private static bool Has<T>(IReadOnlyList<GameObject> roots)
        where T : Component =>
        roots.Any(root => root.GetComponentInChildren<T>(includeInactive: true) is not null);

    private static int CountComponents(Transform transform)
    {
        var count = transform.GameObject.Components.Count;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += CountComponents(transform.GetChild(i));
        }

        return count;
    }
}
