using System.Numerics;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Input;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Routines;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Engine.Time;
using Dashfire.Engine.Tweens;
using Dashfire.Engine.UI;

namespace Dashfire.Engine.Core;

/// <summary>
/// The running game: objects of the active scene and of the persistent scene, the frame loop and the
/// engine services. One frame runs, in order: input → starts → fixed steps (components' physics
/// steps, then each <see cref="IFixedStepSystem"/>) → frame steps → timed routines →
/// each <see cref="ILateFrameSystem"/> → (the host draws) → <see cref="EndFrame"/>: destroys, then scene loads.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startsInWalk = [];
    private readonly List<PhaseEntry<IUpdatable>> _updatables = [];
    private readonly List<PhaseEntry<IFixedUpdatable>> _fixedUpdatables = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<ILateFrameSystem> _lateSystems = [];
    private readonly List<PendingDestroy> _destroyQueue = [];
    private readonly Scene _persistentScene = new("DontDestroyOnLoad", Scene.PersistentBuildIndex);
    private readonly TemplateCopier _copier = new();
    private bool _phaseListsDirty;
    private bool _disposed;

    public World(EngineServices services, BuildList? buildList = null)
    {
        Services = services;
        Routines = new RoutineScheduler(Time, HandleComponentError);
        Scenes = new SceneLoader(buildList ?? new BuildList(), services.Log, ReplaceScene);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        AddSystem(Physics);
        Tweens = new TweenRunner(this);
        AddSystem(Tweens);
        AddSystem(Cameras);
        AddSystem(Rendering);
    }

    public EngineServices Services { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>Colliders, triggers, ray casts and rigid bodies; steps after the components' physics steps.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Tweens of transforms; they run after the timed routines each frame.</summary>
    public TweenRunner Tweens { get; }

    public SceneLoader Scenes { get; }

    /// <summary>Virtual cameras and the main camera; runs after the tweens each frame.</summary>
    public CameraSystem Cameras { get; } = new();

    /// <summary>Canvases, world bars, overlays and the pointer event system; events go out right after input.</summary>
    public UiSystem Ui { get; }

    public AudioSystem Audio { get; } = new();

    public Haptics Haptics { get; } = new();

    /// <summary>What the host draws; steps particles and trails after the cameras.</summary>
    public Rendering.RenderRegistry Rendering { get; } = new();

    public Log Log => Services.Log;

    public RandomGenerator Random => Services.Random;

    public PreferencesStore Preferences => Services.Preferences;

    public SaveStore Saves => Services.Saves;

    public IAppServices App => Services.App;

    public ComponentErrorPolicy ErrorPolicy { get; set; } = ComponentErrorPolicy.LogAndContinue;

    /// <summary>The scene whose objects survive loads.</summary>
    public Scene PersistentScene => _persistentScene;

    public void AddSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    public void AddSystem(ILateFrameSystem system) => _lateSystems.Add(system);

    // ---------------------------------------------------------------- frame loop

    /// <summary>One whole frame with no drawing: <see cref="Update"/>, then <see cref="EndFrame"/>.</summary>
    public void Step(float realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Ui.DispatchPointerEvents(Input);
        RunPendingStarts();

        while (Time.TryTakeFixedStep())
        {
            Time.InFixedStep = true;
            RunFixedStep();
            Time.InFixedStep = false;
        }

        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _updatables[i];
            if (!entry.Component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                entry.Step.Update();
            }
            catch (Exception exception) when (HandleComponentError(exception, entry.Component, "Update"))
            {
            }
        }

        Routines.Update();

        var deltaTime = Time.DeltaTime;
        foreach (var system in _lateSystems)
        {
            system.LateFrame(deltaTime);
        }
    }

    /// <summary>The end of a frame: due destroys take effect, then a requested scene load.</summary>
    public void EndFrame()
    {
        ProcessDestroyQueue();
        Input.EndFrame();
        Scenes.ProcessRequests();
    }

    private void RunFixedStep()
    {
        var count = _fixedUpdatables.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _fixedUpdatables[i];
            if (!entry.Component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                entry.Step.FixedUpdate();
            }
            catch (Exception exception) when (HandleComponentError(exception, entry.Component, "FixedUpdate"))
            {
            }
        }

        foreach (var system in _fixedSystems)
        {
            system.FixedStep(GameTime.FixedDeltaTime);
        }
    }

    private void RunPendingStarts()
    {
        if (_phaseListsDirty)
        {
            _updatables.RemoveAll(static entry => entry.Component.IsDestroyed);
            _fixedUpdatables.RemoveAll(static entry => entry.Component.IsDestroyed);
            _phaseListsDirty = false;
        }

        // Starts may create objects; theirs wait for the next frame.
        _startsInWalk.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        foreach (var component in _startsInWalk)
        {
            component.IsStartPending = false;
            if (component.IsStarted || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.IsStarted = true;
            if (component is IUpdatable updatable)
            {
                _updatables.Add(new PhaseEntry<IUpdatable>(component, updatable));
            }

            if (component is IFixedUpdatable fixedUpdatable)
            {
                _fixedUpdatables.Add(new PhaseEntry<IFixedUpdatable>(component, fixedUpdatable));
            }

            Invoke(component, static c => c.RunStart(), "Start");
        }

        _startsInWalk.Clear();
    }

    /// <summary>Tells the trigger listeners on <paramref name="self"/>'s object that it began overlapping <paramref name="other"/>.</summary>
    public void RaiseTriggerEnter(Collider self, Collider other) => RaiseTrigger(self, other, entered: true);

    /// <summary>Tells the trigger listeners on <paramref name="self"/>'s object that it stopped overlapping <paramref name="other"/>.</summary>
    public void RaiseTriggerExit(Collider self, Collider other) => RaiseTrigger(self, other, entered: false);

    private void RaiseTrigger(Collider self, Collider other, bool entered)
    {
        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (entered)
                {
                    listener.OnTriggerEnter(other);
                }
                else
                {
                    listener.OnTriggerExit(other);
                }
            }
            catch (Exception exception) when (HandleComponentError(exception, components[i], entered ? "OnTriggerEnter" : "OnTriggerExit"))
            {
            }
        }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>A copy of a template (or of a live object) at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = _copier.Copy(template);
        copy.Transform.SetLocalPlacement(position, rotation, template.Transform.LocalScale);
        // Parent first, so creation steps already see the final world placement.
        copy.Transform.SetParent(parent, worldPositionStays: true);
        TakeIn(copy, parent);
        return copy;
    }

    /// <summary>A copy of a template as a child of a parent, keeping the template's local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform parent)
    {
        var copy = _copier.Copy(template);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        TakeIn(copy, parent);
        return copy;
    }

    /// <summary>A copy of a template at the template's own placement, as a root of the active scene.</summary>
    public GameObject Instantiate(GameObject template)
    {
        var copy = _copier.Copy(template);
        TakeIn(copy, null);
        return copy;
    }

    /// <summary>Takes a detached object (built in code) into the active scene as a root.</summary>
    public GameObject Add(GameObject detached)
    {
        if (detached.World is not null)
        {
            throw new InvalidOperationException($"'{detached.Name}' is already in a world.");
        }

        if (detached.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{detached.Name}' has a parent; add its root instead.");
        }

        TakeIn(detached, null);
        return detached;
    }

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (target.World is null)
        {
            throw new InvalidOperationException($"'{target.Name}' is detached (a template?); templates are never destroyed.");
        }

        if (delaySeconds <= 0f)
        {
            target.IsDestroyPending = true;
        }

        _destroyQueue.Add(new PendingDestroy(target, null, Time.TimeSinceStart + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Removes a component at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        _destroyQueue.Add(new PendingDestroy(null, target, Time.TimeSinceStart + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Destroys an object and its children now, running their disable and destroy steps.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        DestroyTree(target);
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

        DestroyComponent(target);
        target.GameObject.RemoveComponentSilently(target);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects survive loads; '{target.Name}' has a parent.");
        }

        if (target.Scene == _persistentScene)
        {
            return;
        }

        target.Scene?.Roots.Remove(target);
        _persistentScene.Roots.Add(target);
        SetScene(target, _persistentScene);
    }

    /// <summary>The first active object with this name in the active or the persistent scene.</summary>
    public GameObject? Find(string name) => FindFirst(static (go, n) => go.Name == n, name);

    public GameObject? FindWithTag(string tag) => FindFirst(static (go, t) => go.Tag == t, tag);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var scene = LiveScene(s);
            foreach (var root in scene.Roots)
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

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var scene = LiveScene(s);
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads the first scene (by name, or build index 0) at once, before any frame.</summary>
    public void Boot(string? sceneName = null)
    {
        var buildIndex = sceneName is null ? 0 : Scenes.BuildList.IndexOf(sceneName);
        if (buildIndex < 0 || buildIndex >= Scenes.BuildList.Count)
        {
            throw new ArgumentException(sceneName is null
                ? "The build list is empty."
                : $"No scene named \"{sceneName}\" is in the build.", nameof(sceneName));
        }

        Scenes.LoadNow(buildIndex);
    }

    private bool ReplaceScene(int buildIndex, SceneSource source)
    {
        SceneBuildResult result;
        try
        {
            result = source.Build();
        }
        catch (Exception exception) when (ErrorPolicy == ComponentErrorPolicy.LogAndContinue)
        {
            result = SceneBuildResult.Failure(exception.Message);
        }

        if (!result.IsSuccess)
        {
            Scenes.LastLoadError = $"Scene {buildIndex} \"{source.Name}\" was not loaded: {result.Error}";
            Log.Error(Scenes.LastLoadError);
            return false;
        }

        Scenes.LastLoadError = null;

        var old = Scenes.ActiveScene;
        for (var i = old.Roots.Count - 1; i >= 0; i--)
        {
            DestroyTree(old.Roots[i]);
        }

        old.Roots.Clear();
        old.IsLoaded = false;

        var scene = new Scene(source.Name, buildIndex);
        Scenes.ActiveScene = scene;
        Log.Info($"Loaded scene {buildIndex} \"{source.Name}\"");

        var roots = result.Roots!;
        foreach (var root in roots)
        {
            scene.Roots.Add(root);
            Attach(root, scene);
        }

        foreach (var root in roots)
        {
            AwakeTree(root);
        }

        foreach (var root in roots)
        {
            EnableTree(root);
        }

        Scenes.RaiseSceneLoaded(scene);
        return true;
    }

    // The active scene, then the persistent one; an index keeps lookups free of iterator allocations.
    private Scene LiveScene(int index) => index == 0 ? Scenes.ActiveScene : _persistentScene;

    private const int LiveSceneCount = 2;

    private GameObject? FindFirst(Func<GameObject, string, bool> match, string value)
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var scene = LiveScene(s);
            foreach (var root in scene.Roots)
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

        foreach (var child in node.Transform.Children)
        {
            var found = FindInTree(child.GameObject, match, value);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    private void TakeIn(GameObject root, Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        if (parent is null)
        {
            scene.Roots.Add(root);
        }

        Attach(root, scene);
        AwakeTree(root);
        EnableTree(root);
    }

    private void Attach(GameObject node, Scene scene)
    {
        node.World = this;
        node.Scene = scene;
        foreach (var child in node.Transform.Children)
        {
            Attach(child.GameObject, scene);
        }
    }

    private static void SetScene(GameObject node, Scene scene)
    {
        node.Scene = scene;
        foreach (var child in node.Transform.Children)
        {
            SetScene(child.GameObject, scene);
        }
    }

    private void AwakeTree(GameObject node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        AwakeComponents(node);
        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            AwakeTree(node.Transform.GetChild(i).GameObject);
        }
    }

    private void EnableTree(GameObject node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        EnableComponents(node);
        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            EnableTree(node.Transform.GetChild(i).GameObject);
        }
    }

    private void AwakeComponents(GameObject node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            AwakeComponent(components[i]);
        }
    }

    private void AwakeComponent(Component component)
    {
        if (component.IsAwake || component.IsDestroyed)
        {
            return;
        }

        component.IsAwake = true;
        Invoke(component, static c => c.RunAwake(), "Awake");
    }

    private void EnableComponents(GameObject node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            EnableComponent(components[i]);
        }
    }

    private void EnableComponent(Component component)
    {
        if (!component.IsActiveAndEnabled || component.IsEnableCalled)
        {
            return;
        }

        component.IsEnableCalled = true;
        Invoke(component, static c => c.RunOnEnable(), "OnEnable");
        if (!component.IsStarted && !component.IsStartPending)
        {
            component.IsStartPending = true;
            _pendingStarts.Add(component);
        }
    }

    private void DisableComponent(Component component)
    {
        if (!component.IsEnableCalled)
        {
            return;
        }

        component.IsEnableCalled = false;
        Invoke(component, static c => c.RunOnDisable(), "OnDisable");
    }

    internal void OnComponentAdded(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy || component.GameObject.IsDestroyed)
        {
            return;
        }

        AwakeComponent(component);
        EnableComponent(component);
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.IsAwake || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            EnableComponent(component);
        }
        else
        {
            DisableComponent(component);
        }
    }

    internal void OnActiveInHierarchyChanged(GameObject node, bool active)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        if (active)
        {
            AwakeComponents(node);
            EnableComponents(node);
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
            components[i].StopAllRoutines();
        }
    }

    internal void OnParentChanged(GameObject node)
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

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        var kept = 0;
        // Destroy steps may queue more destroys; those wait for the next frame's end.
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

    private void DestroyTree(GameObject root)
    {
        // Disable steps of the whole tree run before any destroy step of it.
        DisableTree(root);
        MarkAndDestroyComponents(root);
    }

    private void DisableTree(GameObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
        }

        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            DisableTree(node.Transform.GetChild(i).GameObject);
        }
    }

    private void MarkAndDestroyComponents(GameObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        node.IsDestroyed = true;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DestroyComponent(components[i]);
        }

        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            MarkAndDestroyComponents(node.Transform.GetChild(i).GameObject);
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        DisableComponent(component);
        component.StopAllRoutines();
        var wasAwake = component.IsAwake;
        component.IsDestroyed = true;
        _phaseListsDirty = true;
        if (wasAwake)
        {
            Invoke(component, static c => c.RunOnDestroy(), "OnDestroy");
        }
    }

    private void Invoke(Component component, Action<Component> step, string stepName)
    {
        try
        {
            step(component);
        }
        catch (Exception exception) when (HandleComponentError(exception, component, stepName))
        {
        }
    }

    private bool HandleComponentError(Exception exception, Component component, string stepName)
    {
        if (ErrorPolicy == ComponentErrorPolicy.Rethrow)
        {
            return false;
        }

        Log.Error($"{component.GetType().Name} on '{component.GameObject.Transform.PathFromRoot}' threw in {stepName}: {exception}");
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var scene in new[] { Scenes.ActiveScene, _persistentScene })
        {
            for (var i = scene.Roots.Count - 1; i >= 0; i--)
            {
                DestroyTree(scene.Roots[i]);
            }

            scene.Roots.Clear();
        }
    }

    private readonly record struct PhaseEntry<T>(Component Component, T Step);

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component, double DueTime);
}
