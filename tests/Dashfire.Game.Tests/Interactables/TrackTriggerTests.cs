/*
 * Checks that the triggers on the track act a single time on an object that carries the right
 * component, and leave other objects alone. Build makes a scene with one trigger and some runners,
 * boots it and steps one frame; the tests then raise entries with Enter. Two results are read: the
 * journal shared by the probes, which shows the calls and their order, and ActedOn, which counts
 * the objects the trigger remembers. Build has to come first, because it sets the trigger that
 * Enter and ActedOn use.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Interactables;

/// <summary>Trampolines, flight triggers and speed zones: each acts once on each object that carries what it looks for.</summary>
public sealed class TrackTriggerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _journal = [];
    private Collider _trigger = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The second value is the tail of a journal line, which RunnerProbe writes after the object's
    /// name. Its numbers must match those set in Build: height 4, range 12 and time 1.5 give
    /// "Runner 0 jump 4 12 1.5".
    /// </summary>
    public static TheoryData<string, string> Triggers => new()
    {
        // trigger, what it does to a runner that can fly
        { nameof(JumpTrampoline), "jump 4 12 1.5" },
        { nameof(FlightTrampoline), "flight True" },
        { nameof(FlightEndTrigger), "flight False" },
        { nameof(SpeedBoosterZone), "boost 0.25" },
    };

    /// <summary>A scene with the trigger under test and the given runners, each a box collider on its own object.</summary>
    private Collider[] Build(string trigger, params Func<GameObject, Component?>[] runners)
    {
        // Filled while the scene is built and returned in the order of the runners, so index i is
        // the collider of "Runner i".
        var colliders = new Collider[runners.Length];
        _game.AddScene("Triggers", scene =>
        {
            var volume = scene.CreateObject("Trigger");
            _trigger = volume.AddComponent<BoxCollider>();
            _trigger.IsTrigger = true;
            switch (trigger)
            {
                case nameof(JumpTrampoline):
                    var trampoline = volume.AddComponent<JumpTrampoline>();
                    Designer.Set(trampoline, "_jumpHeight", 4f);
                    Designer.Set(trampoline, "_jumpRange", 12f);
                    Designer.Set(trampoline, "_jumpTime", 1.5f);
                    break;
                case nameof(FlightTrampoline):
                    volume.AddComponent<FlightTrampoline>();
                    break;
                case nameof(FlightEndTrigger):
                    volume.AddComponent<FlightEndTrigger>();
                    break;
                // Takes any name not handled above, so a new trigger needs its own case or it is
                // tested as a speed zone.
                default:
                    Designer.Set(volume.AddComponent<SpeedBoosterZone>(), "_speedBoost", 0.25f);
                    break;
            }

            for (var i = 0; i < runners.Length; i++)
            {
                var runner = scene.CreateObject($"Runner {i}");
                colliders[i] = runner.AddComponent<BoxCollider>();
                // The callback may return null or another kind of component; only a RunnerProbe,
                // or a type derived from it, is tied to the shared journal.
                if (runners[i](runner) is RunnerProbe probe)
                {
                    probe.Journal = _journal;
                }
            }
        }).Boot();
        _game.Step();
        return colliders;
    }

    private void Enter(Collider other) => _game.World.RaiseTriggerEnter(_trigger, other);

    /// <summary>
    /// The count sits on a generic base class whose type argument depends on the trigger, so the
    /// IMovable form is tried first and the IFlightable form when that is not found.
    /// </summary>
    private int ActedOn() =>
        _trigger.GameObject.GetComponent<OncePerObjectTrigger<IMovable>>()?.ActedOnCount
        ?? _trigger.GameObject.GetComponent<OncePerObjectTrigger<IFlightable>>()!.ActedOnCount;

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_acts_once_on_each_runner_however_often_it_enters(string trigger, string action)
    {
        var runners = Build(trigger, o => o.AddComponent<RunnerProbe>(), o => o.AddComponent<RunnerProbe>());

        Enter(runners[0]);
        Enter(runners[0]);
        Enter(runners[1]);
        // Runner 0 comes back after runner 1, so a trigger that remembered just the last object
        // would act on it a second time and fail here.
        Enter(runners[0]);

        Assert.Equal([$"Runner 0 {action}", $"Runner 1 {action}"], _journal);
        Assert.Equal(2, ActedOn());
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void An_object_without_what_the_trigger_looks_for_is_left_alone(string trigger, string action)
    {
        _ = action;
        // The first object has nothing but its collider, the second a further component that is no
        // runner; neither gives the trigger anything to act on.
        var runners = Build(trigger, _ => null, o => o.AddComponent<BoxCollider>());

        Enter(runners[0]);
        Enter(runners[1]);

        Assert.Empty(_journal);
        Assert.Equal(0, ActedOn());
    }

    [Fact]
    public void Two_colliders_of_one_character_entering_a_trampoline_make_one_jump()
    {
        var runners = Build(nameof(JumpTrampoline), o => o.AddComponent<RunnerProbe>());
        // Sits on the same object as the first collider, so a memory kept by collider instead of
        // by object would allow a second jump.
        var second = runners[0].GameObject.AddComponent<SphereCollider>();

        Enter(runners[0]);
        Enter(second);

        Assert.Equal(["Runner 0 jump 4 12 1.5"], _journal);
    }

    [Fact]
    public void A_runner_whose_jump_is_not_implemented_fails_on_every_entry_and_is_never_remembered()
    {
        var runners = Build(nameof(JumpTrampoline), o => o.AddComponent<JumplessRunnerProbe>());

        Assert.Throws<NotImplementedException>(() => Enter(runners[0]));
        // The second throw shows that the failed entry was not remembered: had it been, this entry
        // would be skipped without an exception.
        Assert.Throws<NotImplementedException>(() => Enter(runners[0]));

        Assert.Equal(0, ActedOn());
    }
}

/// <summary>A runner that can fly; it writes every call into a journal.</summary>
internal class RunnerProbe : Component, IMovable, IFlightable
{
    public List<string> Journal { get; set; } = [];

    public void AddSpeedForTime(float extraAcceleration) => Journal.Add($"{Name} boost {extraAcceleration}");

    public void DecreaseSpeedForTime(float decreaseSpeed) => Journal.Add($"{Name} cut {decreaseSpeed}");

    public virtual void MakeJump(float jumpHeight, float jumpRange, float jumpTime) => Journal.Add($"{Name} jump {jumpHeight} {jumpRange} {jumpTime}");

    public void OnFallHandler() => Journal.Add($"{Name} fell");

    public void SwitchFlightMode(bool state) => Journal.Add($"{Name} flight {state}");
}

/// <summary>Stands for a runner enemy, whose jump is not implemented.</summary>
internal sealed class JumplessRunnerProbe : RunnerProbe
{
    public override void MakeJump(float jumpHeight, float jumpRange, float jumpTime) => throw new NotImplementedException("Runner enemies do not jump.");
}
