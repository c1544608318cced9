using Dashfire.Engine.Core;

namespace Dashfire.Engine.Scenes;

/// <summary>A loaded scene: its place in the build list and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public const int PersistentBuildIndex = -1;

    public string Name { get; }

    /// <summary>Place in the build list; <see cref="PersistentBuildIndex"/> for the objects that survive loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    internal List<GameObject> Roots { get; } = [];

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public override string ToString() => $"scene {BuildIndex} \"{Name}\"";
}
