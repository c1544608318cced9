using Dashfire.Engine.Core;

namespace Dashfire.Engine.Content;

/// <summary>
/// Where object paths of one file lead. In a scene a path starts with a root object's name; in a
/// template it starts at the template's root, which "." names.
/// </summary>
internal sealed class ReferenceScope
{
    private readonly List<GameObject> _roots = [];

    private ReferenceScope(bool isTemplate) => IsTemplate = isTemplate;

    public bool IsTemplate { get; }

    public static ReferenceScope ForScene() => new(isTemplate: false);

    public static ReferenceScope ForTemplate() => new(isTemplate: true);

    public void AddRoot(GameObject root) => _roots.Add(root);

    /// <summary>
    /// The object at a path. False with a null error when the path runs into an object that failed to
    /// load, whose own fault is already reported.
    /// </summary>
    public bool TryFind(string path, IReadOnlySet<GameObject> broken, out GameObject? found, out string? error)
    {
        found = null;
        error = null;
        var segments = path.Split('/');
        var first = 0;
        GameObject? current;
        if (IsTemplate)
        {
            if (_roots.Count == 0)
            {
                return false;
            }

            current = _roots[0];
            if (segments[0] == ".")
            {
                first = 1;
            }
        }
        else
        {
            if (segments[0] == ".")
            {
                error = $"object path \"{path}\" starts with \".\", but in a scene a path starts with a root object's name";
                return false;
            }

            current = _roots.Find(root => root.Name == segments[0]);
            if (current is null)
            {
                error = $"no root object named \"{segments[0]}\" for path \"{path}\"{Listing(" (roots: ", _roots)}";
                return false;
            }

            first = 1;
        }

        for (var i = first; i < segments.Length; i++)
        {
            if (broken.Contains(current))
            {
                return false;
            }

            var segment = segments[i];
            if (segment.Length == 0)
            {
                error = $"object path \"{path}\" has an empty name between slashes";
                return false;
            }

            var next = current.Transform.Find(segment);
            if (next is null || segment == "." || segment == "..")
            {
                var children = current.Transform.Children.Select(c => c.GameObject).ToList();
                error = $"no object at \"{path}\": \"{current.Name}\" has no child \"{segment}\"{Listing(" (children: ", children)}";
                return false;
            }

            current = next.GameObject;
        }

        found = current;
        return true;
    }

    private static string Listing(string prefix, List<GameObject> objects)
    {
        if (objects.Count == 0)
        {
            return " (it has none)";
        }

        var names = objects.Take(8).Select(o => $"\"{o.Name}\"");
        return prefix + string.Join(", ", names) + (objects.Count > 8 ? ", ...)" : ")");
    }
}
