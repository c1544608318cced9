using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Hosting;
using Dashfire.Engine.Input;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;

namespace Dashfire.Testing;

/// <summary>
/// A deterministic game for tests: in-memory stores, a seeded random generator, a manual clock,
/// fixed frame steps, injected input and a readable log. Component exceptions surface in the test.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float FrameTime = HeadlessHost.DefaultFrameTime;

    public TestGame(int seed = 12345, EngineServices? services = null)
    {
        Log = new Log();
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
        Clock = new ManualClock();
        Services = services ?? EngineServices.InMemory(Log, Clock, new RandomGenerator(seed), internetCheck: () => InternetReachable);
        Scenes = new BuildList();
        World = new World(Services, Scenes) { ErrorPolicy = ComponentErrorPolicy.Rethrow };
    }

    public World World { get; }

    public EngineServices Services { get; }

    public BuildList Scenes { get; }

    public Log Log { get; }

    public MemoryLogSink LogSink { get; }

    public ManualClock Clock { get; }

    /// <summary>What the default services report as internet reachability; off unless a test turns it on.</summary>
    public bool InternetReachable { get; set; }

    public InputState Input => World.Input;

    public TestGame AddScene(string name, Action<SceneBuilder> build) => AddScene(new CodeScene(name, build));

    public TestGame AddScene(SceneSource scene)
    {
        Scenes.Add(scene);
        return this;
    }

    /// <summary>Loads the named scene (or build index 0) before the first frame.</summary>
    public TestGame Boot(string? sceneName = null)
    {
        World.Boot(sceneName);
        return this;
    }

    /// <summary>Runs whole frames of <paramref name="frameTime"/> real seconds each.</summary>
    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(frameTime);
            World.Step(frameTime);
        }
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void StepSeconds(double seconds, float frameTime = FrameTime)
    {
        var frames = (int)Math.Round(seconds / frameTime);
        Step(frames, frameTime);
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Presses and releases a key between two frames, then runs the frame that sees it.</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        Step();
    }

    public void PointerDown(Vector2 position) => Input.SetPointer(position, true);

    public void PointerMove(Vector2 position) => Input.SetPointer(position, Input.IsPointerDown);

    public void PointerUp(Vector2 position) => Input.SetPointer(position, false);

    /// <summary>Builds a detached object with components for a scene or a template.</summary>
    public static GameObject Build(string name, params Type[] components)
    {
        var gameObject = new GameObject(name);
        foreach (var type in components)
        {
            gameObject.AddComponent(type);
        }

        return gameObject;
    }

    // As the game's exit does: the stores' last changes reach the disk before the next start reads it.
    public void Dispose()
    {
        World.Dispose();
        Services.FlushStores();
    }
}
