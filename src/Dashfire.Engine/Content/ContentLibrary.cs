using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;

namespace Dashfire.Engine.Content;

/// <summary>
/// The content folder and what it takes to read it: the component types files may name, the asset
/// resolvers and the layer names. Loads scenes and templates, reads the build list and checks every
/// file. Loading never throws for bad content; it returns every fault it found. It keeps what
/// reflection found about types between loads, so use it from one thread (the main one).
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>The build list, at the top of the content folder.</summary>
    public const string BuildListFile = "build.json";

    /// <summary>The folder of the generated JSON schema, which validation skips.</summary>
    public const string SchemaFolder = "schema";

    private static readonly string[] BuildListKeys = ["$schema", "scenes"];
    private static readonly string[] BuildEntryKeys = ["name", "file"];

    private readonly string _displayRoot;

    /// <param name="contentFolder">The content folder; messages show file paths starting with it as written here.</param>
    /// <param name="registry">The component types content files may name.</param>
    /// <param name="assetResolvers">Makes assets (meshes, sounds...) from paths; with none, asset fields are faults.</param>
    /// <param name="layerResolver">Index of a layer name, or -1 when there is no such layer; <see cref="DefaultLayers"/> when not given.</param>
    public ContentLibrary(
        string contentFolder,
        ComponentRegistry registry,
        IEnumerable<IAssetResolver>? assetResolvers = null,
        Func<string, int>? layerResolver = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentFolder);
        ArgumentNullException.ThrowIfNull(registry);
        ContentFolder = Path.GetFullPath(contentFolder);
        var display = contentFolder.Replace('\\', '/').TrimEnd('/');
        _displayRoot = display.Length == 0 ? "/" : display;
        Registry = registry;
        Types = new ContentTypes([.. assetResolvers ?? []]);
        LayerResolver = layerResolver ?? DefaultLayers;
    }

    /// <summary>The content folder as a full path.</summary>
    public string ContentFolder { get; }

    public ComponentRegistry Registry { get; }

    internal ContentTypes Types { get; }

    internal Func<string, int> LayerResolver { get; }

    /// <summary>The layers every game has: "Default" (0) and "Floor" (8); -1 for any other name.</summary>
    public static int DefaultLayers(string name) => name switch
    {
        "Default" => 0,
        "Floor" => 8,
        _ => -1,
    };

    /// <summary>Builds a scene file's root objects, detached; nothing runs until a world takes them in.</summary>
    /// <param name="file">The scene file, relative to the content folder.</param>
    /// <param name="templates">When given, receives the templates the scene's fields name (the ones the game copies while it runs).</param>
    public ContentResult<IReadOnlyList<GameObject>> LoadScene(string file, List<GameObject>? templates = null)
    {
        var session = new ContentSession(this);
        List<GameObject>? roots = null;
        if (CheckPath(file, session) is { } path && session.OpenFile(path) is { } document)
        {
            roots = session.ReadScene(document);
        }

        templates?.AddRange(session.NamedTemplates);

        return session.Errors.Count == 0 && roots is not null
            ? new ContentResult<IReadOnlyList<GameObject>>(roots, [])
            : new ContentResult<IReadOnlyList<GameObject>>(null, [.. session.Errors]);
    }

    /// <summary>Builds a template (or effect set) file into a detached object tree, ready for <see cref="World.Instantiate(GameObject)"/>.</summary>
    public ContentResult<GameObject> LoadTemplate(string file)
    {
        var session = new ContentSession(this);
        var root = CheckPath(file, session) is { } path ? session.ReadTemplate(path) : null;
        return session.Errors.Count == 0 && root is not null
            ? new ContentResult<GameObject>(root, [])
            : new ContentResult<GameObject>(null, [.. session.Errors]);
    }

    /// <summary>Reads <c>build.json</c> into a build list of content scenes; a scene's build index is its place in the file.</summary>
    public BuildListResult LoadBuildList()
    {
        var session = new ContentSession(this);
        var buildList = new BuildList();
        var document = session.OpenFile(BuildListFile);
        if (document is not null)
        {
            ReadBuildList(document, session, buildList);
        }

        return new BuildListResult(buildList, [.. session.Errors]);
    }

    /// <summary>
    /// Checks every content file: the build list, each scene, template and effect set under the folder
    /// (every <c>*.json</c> but the build list and the schema), and returns every fault of every file.
    /// </summary>
    public IReadOnlyList<ContentError> ValidateAll() => Validate().Errors;

    /// <summary>
    /// Checks every content file as <see cref="ValidateAll"/> does, in one session, so a template placed
    /// by many files is built once. A folder or file that cannot be read is a fault, and the rest is still checked.
    /// </summary>
    public ContentValidation Validate()
    {
        if (!Directory.Exists(ContentFolder))
        {
            return new ContentValidation([new ContentError(_displayRoot, 0, 0, "$", "the content folder does not exist")], 0);
        }

        var session = new ContentSession(this);
        var buildListFile = LoadBuildList();
        foreach (var error in buildListFile.Errors)
        {
            session.Report(error);
        }

        var files = ContentFiles(session);
        foreach (var path in files)
        {
            session.BeginLoad();
            if (session.OpenFile(path) is { } document)
            {
                ValidateFile(document, session);
            }
        }

        return new ContentValidation([.. session.Errors], files.Count + 1);
    }

    internal string DisplayPath(string relativePath) => $"{_displayRoot}/{relativePath}";

    private static void ValidateFile(ContentDocument document, ContentSession session)
    {
        var root = document.Root;
        if (root["objects"] is not null)
        {
            session.ReadScene(document);
        }
        else if (root["root"] is not null)
        {
            session.ReadTemplate(document.RelativePath);
        }
        else if (root["scenes"] is not null)
        {
            session.Report(document.ErrorAt(root, $"a build list belongs in {BuildListFile} at the top of the content folder"));
        }
        else
        {
            session.Report(document.ErrorAt(root, "not a content file: a scene has \"objects\", a template or effect set has \"root\""));
        }
    }

    // Sorted so the same folder always reports in the same order; hidden folders and the schema are
    // skipped. A folder that cannot be listed is reported and the others are still walked.
    private List<string> ContentFiles(ContentSession session)
    {
        var files = new List<string>();
        var folders = new Stack<string>();
        folders.Push(ContentFolder);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            var relative = ContentPath.FromDisk(ContentFolder, folder);
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                {
                    var path = ContentPath.FromDisk(ContentFolder, file);
                    if (path != BuildListFile && !path.EndsWith(".schema.json", StringComparison.Ordinal) && !Path.GetFileName(path).StartsWith('.'))
                    {
                        files.Add(path);
                    }
                }

                foreach (var child in Directory.EnumerateDirectories(folder))
                {
                    var name = Path.GetFileName(child);
                    var isSchema = relative == "." && name == SchemaFolder;
                    if (!name.StartsWith('.') && !isSchema && new DirectoryInfo(child).LinkTarget is null)
                    {
                        folders.Push(child);
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                var shown = relative == "." ? _displayRoot : DisplayPath(relative);
                session.Report(new ContentError(shown, 0, 0, "$", $"cannot read the folder: {exception.Message}"));
            }
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private void ReadBuildList(ContentDocument document, ContentSession session, BuildList buildList)
    {
        var root = document.Root;
        var scenes = root["scenes"];
        if (!root.IsObject || scenes is null || !scenes.IsArray)
        {
            session.Report(document.ErrorAt(scenes ?? root, "expected a build list: { \"scenes\": [ { \"name\": \"Splash\", \"file\": \"scenes/splash.json\" }, ... ] }"));
            return;
        }

        ReportUnknownKeys(document, session, root, BuildListKeys, "the build list");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in scenes.Children)
        {
            var fallbackName = $"(scene {entry.Index})";
            if (!entry.IsObject)
            {
                session.Report(document.ErrorAt(entry, $"expected {{ \"name\": ..., \"file\": ... }}, got {entry.Describe()}"));
                buildList.Add(new ContentSceneSource(this, fallbackName, string.Empty));
                continue;
            }

            ReportUnknownKeys(document, session, entry, BuildEntryKeys, "a build list entry");
            var name = ReadEntryText(document, session, entry, "name");
            if (name is not null && !names.Add(name))
            {
                session.Report(document.ErrorAt(entry["name"]!, $"scene name \"{name}\" is in the build list twice"));
            }

            var file = ReadEntryText(document, session, entry, "file");
            if (file is not null)
            {
                if (!ContentPath.TryNormalize(file, out var path, out var error))
                {
                    session.Report(document.ErrorAt(entry["file"]!, error));
                }
                else if (!File.Exists(Path.Combine(ContentFolder, path)))
                {
                    session.Report(document.ErrorAt(entry["file"]!, $"scene file \"{path}\" not found in the content folder"));
                }
            }

            buildList.Add(new ContentSceneSource(this, name ?? fallbackName, file ?? string.Empty));
        }
    }

    private static string? ReadEntryText(ContentDocument document, ContentSession session, ContentNode entry, string key)
    {
        var node = entry[key];
        if (node is not null && node.IsString && node.Text.Length > 0)
        {
            return node.Text;
        }

        session.Report(node is null
            ? document.ErrorAt(entry, $"a build list entry needs a \"{key}\"")
            : document.ErrorAt(node, $"expected a {key} as a string, got {node.Describe()}"));
        return null;
    }

    private static void ReportUnknownKeys(ContentDocument document, ContentSession session, ContentNode node, string[] keys, string what)
    {
        foreach (var property in node.Children)
        {
            if (Array.IndexOf(keys, property.Key) < 0)
            {
                session.Report(document.ErrorAt(property, ValueBinder.UnknownName($"unknown property \"{property.Key}\" of {what}", property.Key!, keys), atKey: true));
            }
        }
    }

    private string? CheckPath(string file, ContentSession session)
    {
        if (ContentPath.TryNormalize(file, out var path, out var error))
        {
            return path;
        }

        session.Report(new ContentError(DisplayPath(file), 0, 0, "$", error));
        return null;
    }
}
