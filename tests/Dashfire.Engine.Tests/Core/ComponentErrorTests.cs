/*
 * Checks what happens when a component throws in one of its lifecycle steps, under two error
 * policies. Each test takes a step name from Steps, boots a scene holding a Thrower set to fail in
 * that step, and runs it through PlayAndDestroy so that each listed step is reached. A Recorder on
 * a second object writes to the shared journal, which shows whether the others kept running.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Core;

/// <summary>A step that throws (once): logged with its component and step while playing, let out in tests.</summary>
public sealed class ComponentErrorTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// These names must equal the strings Thrower passes to FailIf; a name that matches none would
    /// never throw.
    /// </summary>
    public static TheoryData<string> Steps => ["Awake", "OnEnable", "Start", "Update", "FixedUpdate", "OnDisable", "OnDestroy"];

    /// <summary>
    /// Awake and OnEnable already run inside Boot, so the error policy has to be set before this is
    /// called. The failing object is created ahead of the healthy one, which puts the recorder
    /// after the failure in creation order.
    /// </summary>
    private Thrower BootWithThrower(string failIn)
    {
        Thrower thrower = null!;
        _game.AddScene("Level", scene =>
        {
            thrower = scene.CreateObject("Broken").AddComponent<Thrower>();
            thrower.FailIn = failIn;
            scene.CreateObject("Healthy").AddComponent<Recorder>().Journal = _journal;
        });
        _game.Boot();
        return thrower;
    }

    /// <summary>
    /// The last Step is needed because Destroy only takes effect at the end of a frame; without it
    /// OnDisable and OnDestroy would not be reached.
    /// </summary>
    private void PlayAndDestroy(Thrower thrower)
    {
        _game.Step(3);
        _game.World.Destroy(thrower.GameObject);
        _game.Step();
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void While_playing_a_throwing_step_is_logged_with_its_component_and_the_others_carry_on(string step)
    {
        _game.World.ErrorPolicy = ComponentErrorPolicy.LogAndContinue;
        var thrower = BootWithThrower(step);

        PlayAndDestroy(thrower);

        var error = Assert.Single(_game.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"Thrower on 'Broken' threw in {step}: System.InvalidOperationException: {step} failed", error.Message, StringComparison.Ordinal);
        Assert.True(thrower.IsDestroyed);
        // Three frames before the destroy plus the one that carries it out make four updates.
        Assert.Equal(4, _journal.Count(e => e == "Healthy.Update"));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Under_the_test_policy_a_throwing_step_gets_out_of_the_frame(string step)
    {
        // Boot belongs inside the recorded call, since a failure in Awake or OnEnable leaves from
        // there. The policy is left as TestGame sets it.
        var exception = Record.Exception(() => PlayAndDestroy(BootWithThrower(step)));

        Assert.Equal($"{step} failed", Assert.IsType<InvalidOperationException>(exception).Message);
    }

    private sealed class Thrower : Component, IUpdatable, IFixedUpdatable
    {
        private bool _failed;

        public string FailIn { get; set; } = "";

        protected override void Awake() => FailIf("Awake");

        protected override void OnEnable() => FailIf("OnEnable");

        protected override void Start() => FailIf("Start");

        public void Update() => FailIf("Update");

        public void FixedUpdate() => FailIf("FixedUpdate");

        protected override void OnDisable() => FailIf("OnDisable");

        protected override void OnDestroy() => FailIf("OnDestroy");

        private void FailIf(string step)
        {
            // The flag is set before the throw, so a step that runs each frame fails only the
            // first time and the log holds a single error.
            if (step == FailIn && !_failed)
            {
                _failed = true;
                throw new InvalidOperationException($"{step} failed");
            }
        }
    }
}
