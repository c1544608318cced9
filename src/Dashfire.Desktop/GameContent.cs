using Dashfire.Engine.Content;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>Where the game's content lives and how it is read.</summary>
internal static class GameContent
{
    private const string FolderName = "content";

    /// <summary>
    /// The content folder to use: the one given, else the repository's own (so edits there reload
    /// while the game runs), else the copy next to the executable.
    /// </summary>
    public static string FindFolder(string? given)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }

        var inWorkingFolder = Path.Combine(Environment.CurrentDirectory, FolderName);
        if (HasBuildList(inWorkingFolder))
        {
            return inWorkingFolder;
        }

        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, FolderName);
            if (File.Exists(Path.Combine(folder.FullName, "Dashfire.slnx")) && HasBuildList(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, FolderName);
    }

    public static ContentLibrary CreateLibrary(string folder) => DashfireGame.CreateContentLibrary(folder, GameSounds.CreateBank());

    private static bool HasBuildList(string folder) => File.Exists(Path.Combine(folder, ContentLibrary.BuildListFile));
}
