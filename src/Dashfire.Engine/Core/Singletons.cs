namespace Dashfire.Engine.Core;

/// <summary>
/// A component with one instance per scene, reachable through <see cref="Instance"/>. It registers in
/// its creation step and is gone with its scene.
/// </summary>
public abstract class SceneSingleton<T> : Component
    where T : SceneSingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed && Instance.GameObject.Scene == GameObject.Scene)
        {
            Log.Warning($"A second {typeof(T).Name} in {GameObject.Scene}: '{GameObject.Name}' is ignored; '{Instance.GameObject.Name}' stays the instance.");
            return;
        }

        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>
/// A singleton whose object survives scene loads. A second copy, such as the one a reloaded scene
/// brings, destroys itself at once.
/// </summary>
public abstract class PersistentSingleton<T> : Component
    where T : PersistentSingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            World.DestroyImmediate(GameObject);
            return;
        }

        Instance = (T)this;
        World.DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
