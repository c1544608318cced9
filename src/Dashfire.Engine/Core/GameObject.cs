using Dashfire.Engine.Scenes;

namespace Dashfire.Engine.Core;

/// <summary>
/// A named node of the scene: a transform, a tag, a physics layer, an active flag and components.
/// A game object made with <c>new</c> is detached (a template or a scene under construction) until
/// the world takes it in; only then do its components run.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer index, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The world running this object, or null while it is detached.</summary>
    public World? World { get; internal set; }

    /// <summary>The scene this object belongs to, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        World?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void ReserveComponents(int count) => _components.EnsureCapacity(count);

    internal void RemoveComponentSilently(Component component) => _components.Remove(component);

    /// <summary>The first component that is, derives from or implements <typeparamref name="T"/>.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every matching component of this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first match on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && World is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && World is not null)
        {
            return;
        }

        GetComponents(results);
        // Indexed: a foreach over the read-only list boxes an enumerator per object searched.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first match on this object or above it.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = Transform; node is not null; node = node.Parent)
        {
            var found = node.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void BeforeParentChange(Transform? newParent)
    {
        if (World is not null && newParent?.GameObject.World is null && newParent is not null)
        {
            throw new InvalidOperationException($"Cannot parent live '{Name}' under detached '{newParent.GameObject.Name}'.");
        }
    }

    internal void AfterParentChange()
    {
        World?.Objects.OnParentChanged(this);
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            // Descendants depend only on this node, so they are unchanged too.
            return;
        }

        ActiveInHierarchy = active;
        World?.Lifecycle.OnActiveInHierarchyChanged(this, active);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    public override string ToString() => $"GameObject '{Name}'";
}
