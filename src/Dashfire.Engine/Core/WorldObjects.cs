using Dashfire.Engine.Scenes;
using Dashfire.Engine.Time;

namespace Dashfire.Engine.Core;

/// <summary>
/// The live objects of a world, in the active scene and the persistent one: taking objects in,
/// moving them between scenes, destroying them at once or at the end of a frame, and finding them.
/// </summary>
internal sealed class WorldObjects(World world, ComponentLifecycle lifecycle, GameTime time)
{
    private const int LiveSceneCount = 2;

    // Room for a wave's worth of destroys (spent pick-ups, missiles, deaths) without growing in play.
    private readonly List<PendingDestroy> _destroyQueue = new(256);

    /// <summary>The scene whose objects survive loads.</summary>
    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", Scene.PersistentBuildIndex);

    // ---------------------------------------------------------------- taking in

    /// <summary>Takes a detached tree in, under <paramref name="parent"/> or as a root of the active scene, and runs its creation steps.</summary>
    public void TakeIn(GameObject root, Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? world.Scenes.ActiveScene;
        if (parent is null)
        {
            scene.Roots.Add(root);
        }

        Attach(root, scene);
        lifecycle.AwakeTree(root);
        lifecycle.EnableTree(root);
    }

    /// <summary>Takes a freshly built scene's roots in: every creation step of the scene runs before any enable step.</summary>
    public void TakeInScene(Scene scene, IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            scene.Roots.Add(root);
            Attach(root, scene);
        }

        foreach (var root in roots)
        {
            lifecycle.AwakeTree(root);
        }

        foreach (var root in roots)
        {
            lifecycle.EnableTree(root);
        }
    }

    /// <summary>Destroys every object of a scene at once, last root first.</summary>
    public void Unload(Scene scene)
    {
        for (var i = scene.Roots.Count - 1; i >= 0; i--)
        {
            lifecycle.DestroyTree(scene.Roots[i]);
        }

        scene.Roots.Clear();
        scene.IsLoaded = false;
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects survive loads; '{target.Name}' has a parent.");
        }

        if (target.Scene == PersistentScene)
        {
            return;
        }

        target.Scene?.Roots.Remove(target);
        PersistentScene.Roots.Add(target);
        SetScene(target, PersistentScene);
    }

    /// <summary>Keeps scene roots in step with parenting: an object with a parent is no root, and it joins its parent's scene.</summary>
    public void OnParentChanged(GameObject node)
    {
        var parent = node.Transform.Parent;
        if (parent is null)
        {
            if (node.Scene is { } scene && !scene.Roots.Contains(node))
            {
                scene.Roots.Add(node);
            }

            return;
        }

        node.Scene?.Roots.Remove(node);
        if (parent.GameObject.Scene is { } parentScene)
        {
            SetScene(node, parentScene);
        }
    }

    // ---------------------------------------------------------------- destroying

    public void QueueDestroy(GameObject? target, Component? component, float delaySeconds) =>
        _destroyQueue.Add(new PendingDestroy(target, component, time.TimeSinceStart + Math.Max(0f, delaySeconds)));

    /// <summary>Carries out the destroys that are due; destroy steps may queue more, and those wait for the next frame's end.</summary>
    public void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var now = time.TimeSinceStart;
        var kept = 0;
        var count = _destroyQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var pending = _destroyQueue[i];
            if (pending.DueTime > now)
            {
                _destroyQueue[kept++] = pending;
                continue;
            }

            if (pending.Object is { } target)
            {
                DestroyImmediate(target);
            }
            else if (pending.Component is { } component)
            {
                DestroyImmediate(component);
            }
        }

        var added = _destroyQueue.Count - count;
        for (var i = 0; i < added; i++)
        {
            _destroyQueue[kept++] = _destroyQueue[count + i];
        }

        _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
    }

    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        lifecycle.DestroyTree(target);
        if (target.Transform.Parent is not null)
        {
            target.Transform.DetachFromParentSilently();
        }
        else
        {
            target.Scene?.Roots.Remove(target);
        }
    }

    public void DestroyImmediate(Component target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        lifecycle.DestroyComponent(target);
        target.GameObject.RemoveComponentSilently(target);
    }

    /// <summary>Destroys everything, the persistent objects too (the world is being disposed).</summary>
    public void DestroyAll()
    {
        Unload(world.Scenes.ActiveScene);
        Unload(PersistentScene);
    }

    // ---------------------------------------------------------------- finding

    public GameObject? FindFirst(Func<GameObject, string, bool> match, string value)
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            foreach (var root in LiveScene(s).Roots)
            {
                var found = FindInTree(root, match, value);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            foreach (var root in LiveScene(s).Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            foreach (var root in LiveScene(s).Roots)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    // The active scene, then the persistent one; an index keeps lookups free of iterator allocations.
    private Scene LiveScene(int index) => index == 0 ? world.Scenes.ActiveScene : PersistentScene;

    private static GameObject? FindInTree(GameObject node, Func<GameObject, string, bool> match, string value)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return null;
        }

        if (match(node, value))
        {
            return node;
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].GameObject, match, value);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void Attach(GameObject node, Scene scene)
    {
        node.World = world;
        node.Scene = scene;
        // Indexed: a foreach over the read-only list boxes an enumerator per object taken in.
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Attach(children[i].GameObject, scene);
        }
    }

    private static void SetScene(GameObject node, Scene scene)
    {
        node.Scene = scene;
        // Indexed: a reparent in play (a pooled object) must not box an enumerator per node.
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetScene(children[i].GameObject, scene);
        }
    }

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component, double DueTime);
}
