using Dashfire.Engine.Core;
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Content;

/// <summary>
/// One load: the files it read, the templates it built (each once, detached, shared by every field
/// naming it), the effect copies it made and every fault it met. A new load starts a new session,
/// so it always sees the files as they are on disk now; a validation checks every file in one
/// session, so each template is built once however many files place it.
/// A load is bounded: templates nest at most <see cref="MaxTemplateDepth"/> deep and one load makes
/// at most <see cref="MaxObjectsPerLoad"/> objects, so no content can exhaust the stack or the memory.
/// </summary>
internal sealed class ContentSession
{
    /// <summary>How deep templates may place (or name) other templates, counting from the file loaded.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>The largest content file read; no scene or template comes near it.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The most objects the template copies of one load may make (a file's own objects are bounded by its size).</summary>
    public const int MaxObjectsPerLoad = 100_000;

    private static readonly string[] SceneKeys = ["$schema", "name", "objects"];
    private static readonly string[] TemplateKeys = ["$schema", "root"];

    private readonly ContentLibrary _library;
    private readonly List<ContentError> _errors = [];
    private readonly HashSet<ContentError> _seenErrors = [];
    private readonly Dictionary<string, ContentDocument?> _documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly List<GameObject> _namedTemplates = [];
    private readonly Dictionary<(GameObject Owner, string Path), GameObject> _effects = [];
    private readonly TemplateCopier _copier = new();
    private readonly List<string> _building = [];
    private int _objectsInLoad;
    private bool _objectLimitReported;

    public ContentSession(ContentLibrary library) => _library = library;

    public ContentTypes Types => _library.Types;

    public ComponentRegistry Registry => _library.Registry;

    public string ContentFolder => _library.ContentFolder;

    public Func<string, int> Layers => _library.LayerResolver;

    /// <summary>Stand-ins for placed templates that failed; paths through them fail without a second message.</summary>
    public HashSet<GameObject> BrokenObjects { get; } = [];

    public IReadOnlyList<ContentError> Errors => _errors;

    public void Report(ContentError error)
    {
        // A template placed many times reports its own faults once.
        if (_seenErrors.Add(error))
        {
            _errors.Add(error);
        }
    }

    /// <summary>Starts counting objects afresh: the next file checked is a load of its own.</summary>
    public void BeginLoad()
    {
        _objectsInLoad = 0;
        _objectLimitReported = false;
    }

    /// <summary>A file the load starts from; a missing file is a fault of the file itself.</summary>
    public ContentDocument? OpenFile(string path) => Open(path, null, null, "content");

    /// <summary>Builds a scene file's root objects.</summary>
    public List<GameObject>? ReadScene(ContentDocument document)
    {
        var root = document.Root;
        if (!CheckTopLevel(document, SceneKeys, "a scene"))
        {
            return null;
        }

        var name = root["name"];
        if (name is null)
        {
            Report(document.ErrorAt(root, "a scene needs a \"name\""));
        }
        else if (!name.IsString)
        {
            Report(document.ErrorAt(name, $"expected the scene's name as a string, got {name.Describe()}"));
        }

        var objects = root["objects"];
        if (objects is null)
        {
            Report(document.ErrorAt(root, "a scene needs \"objects\" (an array of objects)"));
            return null;
        }

        if (!objects.IsArray)
        {
            Report(document.ErrorAt(objects, $"expected an array of objects, got {objects.Describe()}"));
            return null;
        }

        var scope = ReferenceScope.ForScene();
        var reader = new ObjectReader(this, document, scope);
        var roots = new List<GameObject>();
        foreach (var node in objects.Children)
        {
            var gameObject = reader.Read(node, null);
            if (gameObject is not null)
            {
                roots.Add(gameObject);
                scope.AddRoot(gameObject);
            }
        }

        reader.BindFields();
        return roots;
    }

    /// <summary>A template file the load starts from (validating it, or loading it by path).</summary>
    public GameObject? ReadTemplate(string path) => GetTemplate(path, null, null, forCopy: false, "template");

    /// <summary>The detached template a field names; built on first use and shared afterwards.</summary>
    public GameObject? Template(ContentDocument from, ContentNode at, string writtenPath)
    {
        var template = Normalize(writtenPath, from, at) is { } path ? GetTemplate(path, from, at, forCopy: false, "template") : null;
        if (template is not null && !_namedTemplates.Contains(template))
        {
            _namedTemplates.Add(template);
        }

        return template;
    }

    /// <summary>The templates fields of this load name, which the game copies while it runs.</summary>
    public IReadOnlyList<GameObject> NamedTemplates => _namedTemplates;

    /// <summary>A fresh copy of a template, for an object placed as one.</summary>
    public GameObject? TemplateCopy(ContentDocument from, ContentNode at, string writtenPath)
    {
        var path = Normalize(writtenPath, from, at);
        var template = path is null ? null : GetTemplate(path, from, at, forCopy: true, "template");
        return template is null || !MayCopy(path!, from, at) ? null : _copier.Copy(template);
    }

    /// <summary>
    /// The copy of an effect set made as a child of <paramref name="owner"/>, named after the file.
    /// Fields of one object naming the same set share one copy.
    /// </summary>
    public GameObject? EffectCopy(GameObject owner, ContentDocument from, ContentNode at, string writtenPath)
    {
        var path = Normalize(writtenPath, from, at);
        if (path is null)
        {
            return null;
        }

        if (_effects.TryGetValue((owner, path), out var existing))
        {
            return existing;
        }

        var template = GetTemplate(path, from, at, forCopy: true, "effect set");
        if (template is null || !MayCopy(path, from, at))
        {
            return null;
        }

        var copy = _copier.Copy(template);
        copy.Name = Path.GetFileNameWithoutExtension(path);
        copy.Transform.SetParent(owner.Transform, worldPositionStays: false);
        _effects[(owner, path)] = copy;
        return copy;
    }

    private GameObject? GetTemplate(string path, ContentDocument? from, ContentNode? at, bool forCopy, string what)
    {
        if (_templates.TryGetValue(path, out var entry))
        {
            if (forCopy && entry.IsBuilding && from is not null)
            {
                Report(from.ErrorAt(at!, $"{what} \"{path}\" contains a copy of itself (directly or through other templates)"));
                return null;
            }

            // A template that failed to build has reported why already.
            return entry.Root;
        }

        if (_building.Count >= MaxTemplateDepth && from is not null)
        {
            // Not kept: from a shallower place the same template may well fit.
            Report(from.ErrorAt(at!, $"{what} \"{path}\" would nest templates more than {MaxTemplateDepth} deep ({NestingChain(path)}); place or name fewer templates inside each other"));
            return null;
        }

        var document = Open(path, from, at, what);
        if (document is null)
        {
            return null;
        }

        entry = new TemplateEntry();
        _templates[path] = entry;
        _building.Add(path);
        if (CheckTopLevel(document, TemplateKeys, $"a {what}"))
        {
            var rootNode = document.Root["root"];
            if (rootNode is null)
            {
                Report(document.ErrorAt(document.Root, $"a {what} needs a \"root\" object"));
            }
            else
            {
                var scope = ReferenceScope.ForTemplate();
                var reader = new ObjectReader(this, document, scope);
                entry.Root = reader.Read(rootNode, null);
                if (entry.Root is not null)
                {
                    // Published before the fields bind, so a template may name itself.
                    scope.AddRoot(entry.Root);
                    reader.BindFields();
                }
            }
        }

        _building.RemoveAt(_building.Count - 1);
        entry.IsBuilding = false;
        if (entry.Root is not null)
        {
            entry.ObjectCount = CountObjects(entry.Root.Transform);
        }

        return entry.Root;
    }

    // Checked before a copy is made, so a template that multiplies itself stops at the limit.
    private bool MayCopy(string path, ContentDocument from, ContentNode at)
    {
        var count = _templates[path].ObjectCount;
        if (_objectsInLoad + count <= MaxObjectsPerLoad)
        {
            _objectsInLoad += count;
            return true;
        }

        if (!_objectLimitReported)
        {
            _objectLimitReported = true;
            Report(from.ErrorAt(at, $"this load would make more than {MaxObjectsPerLoad} objects: a copy of \"{path}\" ({count} objects) after {_objectsInLoad} already made; place fewer copies"));
        }

        return false;
    }

    private string NestingChain(string next)
    {
        var chain = _building.Append(next).ToList();
        return chain.Count <= 6
            ? string.Join(" → ", chain)
            : $"{string.Join(" → ", chain.Take(3))} → … → {string.Join(" → ", chain.TakeLast(2))}";
    }

    private static int CountObjects(Transform transform)
    {
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += CountObjects(transform.GetChild(i));
        }

        return count;
    }

    private bool CheckTopLevel(ContentDocument document, string[] keys, string what)
    {
        var root = document.Root;
        if (!root.IsObject)
        {
            Report(document.ErrorAt(root, $"expected {what} (a JSON object), got {root.Describe()}"));
            return false;
        }

        foreach (var property in root.Children)
        {
            if (Array.IndexOf(keys, property.Key) < 0)
            {
                var message = ValueBinder.UnknownName($"unknown property \"{property.Key}\" of {what}", property.Key!, keys);
                Report(document.ErrorAt(property, $"{message}; it has {string.Join(", ", keys.Skip(1).Select(k => $"\"{k}\""))}", atKey: true));
            }
        }

        return true;
    }

    private string? Normalize(string writtenPath, ContentDocument from, ContentNode at)
    {
        if (ContentPath.TryNormalize(writtenPath, out var path, out var error))
        {
            return path;
        }

        Report(from.ErrorAt(at, error));
        return null;
    }

    private ContentDocument? Open(string path, ContentDocument? from, ContentNode? at, string what)
    {
        if (_documents.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var file = _library.DisplayPath(path);
        var fullPath = Path.Combine(_library.ContentFolder, path);
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(fullPath, MaxFileBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Report(new ContentError(file, 0, 0, "$", $"cannot read the file: {exception.Message}"));
            _documents[path] = null;
            return null;
        }

        if (bytes is null)
        {
            // Not kept: every place naming a missing file gets its own message.
            Report(from is null
                ? new ContentError(file, 0, 0, "$", "file not found")
                : from.ErrorAt(at!, $"{what} file \"{path}\" not found in the content folder"));
            return null;
        }

        ContentDocument? document = null;
        if (bytes.Length > MaxFileBytes)
        {
            Report(new ContentError(file, 0, 0, "$", $"the file is larger than {MaxFileBytes >> 20} MB; no content file needs that much"));
        }
        else
        {
            document = ContentDocument.Parse(path, file, bytes, Report);
        }

        _documents[path] = document;
        return document;
    }

    private sealed class TemplateEntry
    {
        public GameObject? Root { get; set; }

        public bool IsBuilding { get; set; } = true;

        /// <summary>The objects one copy makes.</summary>
        public int ObjectCount { get; set; }
    }
}
