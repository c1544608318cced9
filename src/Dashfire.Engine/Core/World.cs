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
/// The running game: the frame loop over the live objects and the engine's systems. The order of a
/// frame reads top to bottom in <see cref="Update"/> and <see cref="EndFrame"/>; the order of a
/// component's own steps is written down on <see cref="Component"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly ComponentErrors _errors;
    private readonly List<IFixedStepSystem> _fixedSystems;
    private readonly List<ILateFrameSystem> _lateSystems;
    private readonly TemplateCopier _copier = new();
    private bool _disposed;
    private int _appliedSettingsRevision = -1;

    public World(EngineServices services, BuildList? buildList = null)
    {
        Services = services;
        _errors = new ComponentErrors(services.Log);
        Lifecycle = new ComponentLifecycle(_errors);
        Objects = new WorldObjects(this, Lifecycle, Time);
        Scenes = new SceneLoader(buildList ?? new BuildList(), services.Log, Objects, _errors);
        Routines = new RoutineScheduler(Time, _errors.Handle);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(_errors);
        Tweens = new TweenRunner(this);
        _fixedSystems = [Physics];
        _lateSystems = [Tweens, Cameras, Rendering];
        Scenes.TemplatesLoading += templates => Rendering.StaticBatches.Prepare(templates, _copier.ReferencedIn);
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

    public ComponentErrorPolicy ErrorPolicy
    {
        get => _errors.Policy;
        set => _errors.Policy = value;
    }

    /// <summary>The scene whose objects survive loads.</summary>
    public Scene PersistentScene => Objects.PersistentScene;

    internal ComponentLifecycle Lifecycle { get; }

    internal WorldObjects Objects { get; }

    /// <summary>Adds a system that steps after the physics world, once per fixed step.</summary>
    public void AddSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    /// <summary>Adds a system that steps last in the frame, after the renderer's particles and trails.</summary>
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
        ApplySettingsIfChanged();
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Ui.DispatchPointerEvents(Input);
        Ui.Navigate(Input);
        Lifecycle.RunPendingStarts();

        while (Time.TryTakeFixedStep())
        {
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            foreach (var system in _fixedSystems)
            {
                system.FixedStep(GameTime.FixedDeltaTime);
            }

            Time.InFixedStep = false;
        }

        Lifecycle.RunUpdates();
        Routines.Update();
        foreach (var system in _lateSystems)
        {
            system.LateFrame(Time.DeltaTime);
        }
    }

    private void ApplySettingsIfChanged()
    {
        var settings = Services.Settings;
        if (settings.Revision == _appliedSettingsRevision)
        {
            return;
        }

        _appliedSettingsRevision = settings.Revision;
        Audio.MusicVolume = settings.MusicVolume;
        Audio.EffectsVolume = settings.EffectsVolume;
        Cameras.ShakeScale = settings.ShakeScale;
    }

    /// <summary>The end of a frame, after drawing: due destroys take effect, then a requested scene load.</summary>
    public void EndFrame()
    {
        Objects.ProcessDestroyQueue();
        Input.EndFrame();
        Scenes.ProcessRequests();
    }

    // ---------------------------------------------------------------- objects

    /// <summary>
    /// A copy of a template (or of a live object) at a world position and rotation, optionally under a
    /// parent. A copy of a loaded scene's template leaves out the objects that are only drawn (static
    /// renderers nothing refers to) and draws them from the template's merged scenery.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyOf(template);
        copy.Transform.SetLocalPlacement(position, rotation, template.Transform.LocalScale);
        // Parent first, so creation steps already see the final world placement.
        copy.Transform.SetParent(parent, worldPositionStays: true);
        Objects.TakeIn(copy, parent);
        return copy;
    }

    /// <summary>A copy of a template as a child of a parent, keeping the template's local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform parent)
    {
        var copy = CopyOf(template);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        Objects.TakeIn(copy, parent);
        return copy;
    }

    /// <summary>A copy of a template at the template's own placement, as a root of the active scene.</summary>
    public GameObject Instantiate(GameObject template)
    {
        var copy = CopyOf(template);
        Objects.TakeIn(copy, null);
        return copy;
    }

    private GameObject CopyOf(GameObject template) => _copier.Copy(template, Rendering.StaticBatches.SceneryOf(template));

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

        Objects.TakeIn(detached, null);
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

        Objects.QueueDestroy(target, null, delaySeconds);
    }

    /// <summary>Removes a component at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (!target.IsDestroyed)
        {
            Objects.QueueDestroy(null, target, delaySeconds);
        }
    }

    /// <summary>Destroys an object and its children now, running their disable and destroy steps.</summary>
    public void DestroyImmediate(GameObject target) => Objects.DestroyImmediate(target);

    public void DestroyImmediate(Component target) => Objects.DestroyImmediate(target);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target) => Objects.DontDestroyOnLoad(target);

    /// <summary>The first active object with this name in the active or the persistent scene.</summary>
    public GameObject? Find(string name) => Objects.FindFirst(static (go, n) => go.Name == n, name);

    public GameObject? FindWithTag(string tag) => Objects.FindFirst(static (go, t) => go.Tag == t, tag);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Objects.FindObjectOfType<T>(includeInactive);

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => Objects.FindObjectsOfType(results, includeInactive);

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads the first scene (by name, or build index 0) at once, before any frame.</summary>
    /// <exception cref="ArgumentException">The build is empty, or has no scene of that name.</exception>
    public void Boot(string? sceneName = null) => Scenes.LoadFirst(sceneName);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Objects.DestroyAll();
    }
}
