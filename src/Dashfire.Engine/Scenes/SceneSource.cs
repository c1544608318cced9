using Dashfire.Engine.Core;

namespace Dashfire.Engine.Scenes;

/// <summary>
/// Something that can build a scene's objects: a content file or code. Building makes detached
/// objects; nothing runs until the loader takes them in, so a failed build changes nothing.
/// </summary>
public abstract class SceneSource
{
    protected SceneSource(string name) => Name = name;

    public string Name { get; }

    /// <summary>Builds the scene's root objects, or says why it cannot.</summary>
    public abstract SceneBuildResult Build();
}

public readonly record struct SceneBuildResult(IReadOnlyList<GameObject>? Roots, string? Error)
{
    /// <summary>The templates the scene copies while it runs, so their static geometry can be made ready at load.</summary>
    public IReadOnlyList<GameObject> Templates { get; init; } = [];

    public static SceneBuildResult Success(IReadOnlyList<GameObject> roots) => new(roots, null);

    public static SceneBuildResult Success(IReadOnlyList<GameObject> roots, IReadOnlyList<GameObject> templates) =>
        new(roots, null) { Templates = templates };

    public static SceneBuildResult Failure(string error) => new(null, error);

    public bool IsSuccess => Roots is not null;
}

/// <summary>A scene written in code: the delegate makes its objects through a <see cref="SceneBuilder"/>.</summary>
public sealed class CodeScene : SceneSource
{
    private readonly Action<SceneBuilder> _build;

    public CodeScene(string name, Action<SceneBuilder> build)
        : base(name) => _build = build;

    public override SceneBuildResult Build()
    {
        var builder = new SceneBuilder();
        _build(builder);
        return SceneBuildResult.Success(builder.Roots);
    }
}

/// <summary>Collects the root objects of a scene under construction.</summary>
public sealed class SceneBuilder
{
    private readonly List<GameObject> _roots = [];

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>A new object; a root of the scene unless a parent is given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        if (parent is null)
        {
            _roots.Add(gameObject);
        }
        else
        {
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }

        return gameObject;
    }

    /// <summary>Adds an object built elsewhere as a root of the scene.</summary>
    public GameObject Add(GameObject root)
    {
        _roots.Add(root);
        return root;
    }
}

/// <summary>The scenes of the build in order; a scene's build index is its place here.</summary>
public sealed class BuildList
{
    private readonly List<SceneSource> _scenes = [];

    public int Count => _scenes.Count;

    public SceneSource this[int buildIndex] => _scenes[buildIndex];

    public BuildList Add(SceneSource scene)
    {
        _scenes.Add(scene);
        return this;
    }

    /// <summary>Build index of the scene with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (string.Equals(_scenes[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
