using Dashfire.Engine.Input;
using Dashfire.Engine.Routines;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Engine.Time;

namespace Dashfire.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls these steps, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> — creation step, once, when the object is first active in a live world.
/// In a loading scene every Awake runs before any Start.</item>
/// <item><see cref="OnEnable"/> — each time the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/> — once, at the beginning of the first frame after the component was enabled,
/// before its first frame or physics step. A component created during a frame starts on the next one.</item>
/// <item><see cref="IFixedUpdatable.FixedUpdate"/> — each fixed physics step (0.02 s of game time),
/// then the physics world and <see cref="Physics.ITriggerListener"/> entries and exits.</item>
/// <item><see cref="IUpdatable.Update"/> — each frame; then timed routines resume; then tweens.</item>
/// <item><see cref="OnDisable"/> — when disabled, deactivated or destroyed while enabled.</item>
/// <item><see cref="OnDestroy"/> — once, at the end of the frame the destroy was requested for (or at once).</item>
/// </list>
/// Only components implementing <see cref="IUpdatable"/> or <see cref="IFixedUpdatable"/> cost anything per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Whether the component wants to run; it runs only while its object is also active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.World?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy && IsAwake;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnableCalled { get; set; }

    internal bool IsStartPending { get; set; }

    /// <summary>The world this component lives in; only valid once its object is live.</summary>
    public World World => GameObject.World ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a world yet.");

    protected GameTime Time => World.Time;

    protected Log Log => World.Log;

    protected RandomGenerator Random => World.Random;

    protected InputState Input => World.Input;

    protected SceneLoader Scenes => World.Scenes;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine; it runs up to its first wait at once and ends with this component.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        var routine = World.Routines.Start(this, steps);
        if (routine.IsRunning)
        {
            (_routines ??= []).Add(routine);
        }

        return routine;
    }

    /// <summary>
    /// A routine of this component made now but not run: <see cref="RestartRoutine"/> runs it, so the
    /// moment it starts makes nothing. For steps written to be replayed, as there.
    /// </summary>
    public Routine CreateRoutine(IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        // Room for it now, so running it later adds to the list without growing it.
        _routines ??= new List<Routine>(2);
        _routines.Capacity = Math.Max(_routines.Capacity, _routines.Count + 1);
        return new Routine(this, steps, running: false);
    }

    /// <summary>
    /// Runs a stopped or finished routine of this component again, from the state its steps are in,
    /// so a component that runs the same routine often keeps one. Only steps written to be replayed
    /// (an enumerator that starts over, not an iterator method, which stays finished) play again.
    /// A running routine is left as it is.
    /// </summary>
    public void RestartRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.Owner != this)
        {
            throw new ArgumentException($"That routine belongs to {routine.Owner}, not to {this}.", nameof(routine));
        }

        if (routine.IsRunning)
        {
            return;
        }

        World.Routines.Restart(routine);
        if (routine.IsRunning)
        {
            (_routines ??= []).Add(routine);
        }
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stop();
        _routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (var routine in _routines)
        {
            routine.Stop();
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>A component with a frame step.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>A component with a physics step, run at the fixed step rate.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
