using System.Diagnostics.CodeAnalysis;
using Dashfire.Engine.Content;
using Dashfire.Engine.Scenes;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>
/// The one content folder the game reads everything from: the build list, scenes, templates and
/// effect sets through the content library, and textures and fonts through <see cref="TryResolve"/>.
/// </summary>
internal sealed class GameContent
{
    private const string FolderName = "content";

    private GameContent(string folder) => Folder = folder;

    /// <summary>The content folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>
    /// The content folder to use: the one given (--content), else the repository's own (so edits there
    /// reload while the game runs), else the copy next to the executable.
    /// </summary>
    public static GameContent Find(string? given) => new(FindFolder(given));

    /// <summary>
    /// The content folder a command was given (or found), or null after saying on
    /// <paramref name="error"/> that it does not exist.
    /// </summary>
    public static GameContent? FindExisting(string? given, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var content = Find(given);
        if (Directory.Exists(content.Folder))
        {
            return content;
        }

        error.WriteLine($"Dashfire: --content: the folder \"{content.Folder}\" does not exist.");
        return null;
    }

    /// <summary>The build list, with every fault of it said on <paramref name="error"/>; null when there was any.</summary>
    public BuildList? LoadBuildList(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var (buildList, faults) = CreateLibrary().LoadBuildList();
        foreach (var fault in faults)
        {
            error.WriteLine($"Dashfire: {fault}");
        }

        return faults.Count == 0 ? buildList : null;
    }

    public ContentLibrary CreateLibrary() => DashfireGame.CreateContentLibrary(Folder, GameSounds.CreateBank());

    /// <summary>
    /// The file a content path names ("fonts/DejaVuSans.ttf"), or why it names none: only paths
    /// relative to the content folder and inside it are read.
    /// </summary>
    public bool TryResolve(string path, [NotNullWhen(true)] out string? fullPath, [NotNullWhen(false)] out string? error)
    {
        fullPath = null;
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            error = $"\"{path}\" is not a path relative to the content folder {Folder}";
            return false;
        }

        var full = Path.GetFullPath(Path.Combine(Folder, path));
        var inside = Path.GetRelativePath(Folder, full);
        if (inside == ".." || inside.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(inside))
        {
            error = $"\"{path}\" leaves the content folder {Folder}";
            return false;
        }

        if (!File.Exists(full))
        {
            error = $"\"{path}\" was not found in the content folder {Folder}";
            return false;
        }

        fullPath = full;
        error = null;
        return true;
    }

    private static string FindFolder(string? given)
    {
        if (given is not null)
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(given));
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

    private static bool HasBuildList(string folder) => File.Exists(Path.Combine(folder, ContentLibrary.BuildListFile));
}
