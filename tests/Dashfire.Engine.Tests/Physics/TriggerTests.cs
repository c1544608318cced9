/*
 * Runs scenes in which colliders overlap, part, change or vanish, and checks which trigger enter
 * and exit events their objects hear. Each test builds a scene on _game, boots it, steps the world
 * and compares _journal, the list to which the TriggerJournal components write lines of the form
 * "listener enter other". Booting has to come before stepping, and objects made in the scene
 * callback are captured in locals so the test can change them later. xUnit creates a new instance
 * of the class for each test case, so neither the game nor the journal carries over.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Both sides of a pair write to this one list, so the order of its lines is the order in which
    /// listeners were called across objects.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    /// <summary>A trigger gate 2 deep at z = 10 and a runner sphere of radius 0.5.</summary>
    private (GameObject Gate, GameObject Runner) BuildGate(float runnerZ, float stepZ = 0f)
    {
        // The scene callback fills these locals, so they hold real objects only once the chain
        // ending in Boot has run; null! merely quiets the compiler until then.
        GameObject gate = null!, runner = null!;
        _game.AddScene("Track", scene =>
        {
            gate = scene.CreateObject("Gate").Place(new Vector3(0f, 0f, 10f));
            gate.AddBox(new Vector3(4f, 4f, 2f), trigger: true);
            gate.AddJournal(_journal);

            runner = scene.CreateObject("Runner").Place(new Vector3(0f, 0f, runnerZ));
            runner.AddSphere(0.5f);
            runner.AddJournal(_journal);
            // The runner gets a Mover even when stepZ is 0, in which case it stays where it was
            // placed and only changes made by the test can start or end a pair.
            runner.AddComponent<Mover>().StepOffset = new Vector3(0f, 0f, stepZ);
        }).Boot();
        return (gate, runner);
    }

    /// <summary>
    /// Ordinal sorting lets a test check which lines were written without fixing which side of a
    /// pair, or which pair, is told first.
    /// </summary>
    private static string[] Sorted(IEnumerable<string> lines) => [.. lines.Order(StringComparer.Ordinal)];

    [Fact]
    public void Moving_through_a_trigger_raises_one_entry_and_one_exit_on_both_sides_with_the_other_collider()
    {
        // Two seconds are 100 steps of 0.25, which take the runner to z = 25, well beyond the
        // gate's far face at z = 11, so the exit is certain to fall within the run.
        var (gate, runner) = BuildGate(runnerZ: 0f, stepZ: 0.25f);
        var enteredAt = new List<float>();
        gate.GetComponent<TriggerJournal>()!.OnEnter = other => enteredAt.Add(other.Transform.Position.Z);

        _game.StepSeconds(2.0);

        // The unsorted comparison also fixes the order: for both events the runner hears of the
        // gate before the gate hears of the runner.
        Assert.Equal(["Runner enter Gate", "Gate enter Runner", "Runner exit Gate", "Gate exit Runner"], _journal);
        // The sphere's front passes the gate's near face (z = 9) between z = 8.5 and 8.75.
        Assert.Equal([8.75f], enteredAt);
        Assert.Equal([runner.GetComponent<SphereCollider>()!], gate.GetComponent<TriggerJournal>()!.EnteredBy);
        Assert.Equal([gate.GetComponent<BoxCollider>()!], runner.GetComponent<TriggerJournal>()!.EnteredBy);
    }

    [Fact]
    public void A_throwing_trigger_listener_is_logged_while_playing_and_the_other_side_still_hears_the_pair()
    {
        // The policy is set before the scene boots, so it is in force for every step of the run.
        _game.World.ErrorPolicy = ComponentErrorPolicy.LogAndContinue;
        var (gate, _) = BuildGate(runnerZ: 0f, stepZ: 0.25f);
        gate.GetComponent<TriggerJournal>()!.OnEnter = _ => throw new InvalidOperationException("gate broke");

        _game.StepSeconds(2.0);

        // The gate's own entry line is expected although its OnEnter throws, so the journal has to
        // note the line regardless of the callback. The two exits show that the pair is still
        // tracked after the exception.
        Assert.Equal(["Runner enter Gate", "Gate enter Runner", "Runner exit Gate", "Gate exit Runner"], _journal);
        // Assert.Single also demands that the error is logged once, not again in each step the
        // runner spends inside.
        var error = Assert.Single(_game.LogSink.Entries, e => e.Level == Dashfire.Engine.Services.LogLevel.Error);
        Assert.StartsWith("TriggerJournal on 'Gate' threw in OnTriggerEnter: System.InvalidOperationException: gate broke", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_collider_carried_by_a_moving_parent_enters_the_trigger()
    {
        GameObject carrier = null!;
        _game.AddScene("Track", scene =>
        {
            var gate = scene.CreateObject("Gate").Place(new Vector3(0f, 0f, 10f));
            gate.AddBox(new Vector3(4f, 4f, 2f), trigger: true);
            gate.AddJournal(_journal);
            carrier = scene.CreateObject("Carrier");
            // Only the parent has a Mover; the rider's own local position never changes. Its world
            // position must therefore be followed through the hierarchy for the overlap to be
            // noticed.
            carrier.AddComponent<Mover>().StepOffset = new Vector3(0f, 0f, 0.25f);
            // At y = 1 the sphere spans 0.5 to 1.5, within the gate's -2 to 2. The rider has no
            // journal, so only the gate's line can appear.
            scene.CreateObject("Rider", carrier.Transform).Place(new Vector3(0f, 1f, 0f)).AddSphere(0.5f);
        }).Boot();

        // 40 steps carry the rider to z = 10, inside the gate and not yet out.
        _game.StepSeconds(0.8);

        Assert.Equal(["Gate enter Rider"], _journal);
    }

    [Theory]
    [InlineData("runner")]
    [InlineData("gate")]
    public void Switching_a_collider_off_ends_its_pair_silently_and_switching_it_on_enters_again(string switched)
    {
        // The runner rests at the gate's centre, so the pair exists from the start and nothing but
        // the Enabled switch can alter it.
        var (gate, runner) = BuildGate(runnerZ: 10f);
        _game.Step(2);
        Assert.Equal(["Gate enter Runner", "Runner enter Gate"], Sorted(_journal));
        _journal.Clear();

        Collider collider = switched == "gate" ? gate.GetComponent<BoxCollider>()! : runner.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        _game.Step(3);
        // An empty journal means neither side hears an exit. The pair still has to be forgotten,
        // or switching the collider on again would raise no new entry.
        Assert.Empty(_journal);

        collider.Enabled = true;
        _game.Step(3);
        Assert.Equal(["Gate enter Runner", "Runner enter Gate"], Sorted(_journal));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy now")]
    public void An_object_leaving_the_world_ends_its_pairs_without_an_exit(string leave)
    {
        GameObject holder = null!, runner = null!;
        _game.AddScene("Track", scene =>
        {
            var gate = scene.CreateObject("Gate").Place(new Vector3(0f, 0f, 10f));
            gate.AddBox(new Vector3(4f, 4f, 2f), trigger: true);
            gate.AddJournal(_journal);
            holder = scene.CreateObject("Holder").Place(new Vector3(0f, 0f, 10f));
            // The runner is a child without an offset of its own, so it sits at the holder's z =
            // 10 and can leave the world through its parent as well.
            runner = scene.CreateObject("Runner", holder.Transform);
            runner.AddSphere(0.5f);
        }).Boot();
        _game.Step(2);
        Assert.Equal(["Gate enter Runner"], _journal);
        _journal.Clear();

        switch (leave)
        {
            case "deactivate":
                runner.SetActive(false);
                break;
            case "deactivate parent":
                holder.SetActive(false);
                break;
            case "destroy":
                _game.World.Destroy(runner);
                break;
            // Handles "destroy now", where the object is removed at once instead of through
            // Destroy.
            default:
                _game.World.DestroyImmediate(runner);
                break;
        }

        _game.Step(3);
        Assert.Empty(_journal);

        if (leave.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Reactivating both objects serves both deactivation cases: one of the calls finds its
            // object already active. Destroyed runners cannot return, so they skip this part.
            runner.SetActive(true);
            holder.SetActive(true);
            _game.Step(2);
            Assert.Equal(["Gate enter Runner"], _journal);
        }
    }

    [Fact]
    public void A_trigger_entered_by_two_colliders_of_one_object_hears_two_entries()
    {
        GameObject gate = null!, player = null!;
        _game.AddScene("Track", scene =>
        {
            gate = scene.CreateObject("Gate").Place(new Vector3(0f, 0f, 10f));
            gate.AddBox(new Vector3(4f, 4f, 2f), trigger: true);
            gate.AddJournal(_journal);
            player = scene.CreateObject("Player").Place(new Vector3(0f, 0f, 10f));
            player.AddBox(Vector3.One);
            player.AddSphere(0.5f);
            player.AddJournal(_journal);
        }).Boot();

        _game.Step(2);

        // Pairs are kept per collider, not per object: box with gate and sphere with gate give two
        // pairs, each heard on both sides, which makes four lines.
        Assert.Equal(["Gate enter Player", "Gate enter Player", "Player enter Gate", "Player enter Gate"], Sorted(_journal));
        var enteredBy = gate.GetComponent<TriggerJournal>()!.EnteredBy;
        Assert.Contains(player.GetComponent<BoxCollider>()!, enteredBy);
        Assert.Contains(player.GetComponent<SphereCollider>()!, enteredBy);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Only_pairs_with_a_trigger_in_them_raise_events(bool firstIsTrigger, bool secondIsTrigger, bool raises)
    {
        _game.AddScene("Track", scene =>
        {
            var first = scene.CreateObject("First");
            first.AddBox(Vector3.One, firstIsTrigger);
            first.AddJournal(_journal);
            var second = scene.CreateObject("Second").Place(new Vector3(0.5f, 0f, 0f));
            second.AddSphere(0.5f, secondIsTrigger);
            second.AddJournal(_journal);
            second.AddComponent<Mover>().StepOffset = new Vector3(0.1f, 0f, 0f);
        }).Boot();

        _game.StepSeconds(1.0);

        // The shapes overlap at the start and the second moves 0.1 × 50 = 5 units away. That gives
        // an entry and an exit on two sides, so 4 lines, and two triggers do not double them.
        Assert.Equal(raises ? 4 : 0, _journal.Count);
    }

    [Fact]
    public void Changing_a_trigger_without_moving_it_starts_and_ends_overlaps()
    {
        var (gate, _) = BuildGate(runnerZ: 13f);
        var box = gate.GetComponent<BoxCollider>()!;
        _game.Step(2);
        Assert.Empty(_journal);

        // The sphere spans z = 12.5 to 13.5. A depth of 2 ends the gate at z = 11, a depth of 6 at
        // z = 13, so resizing alone creates the overlap.
        box.Size = new Vector3(4f, 4f, 6f);
        _game.Step(2);
        Assert.Equal(["Gate enter Runner", "Runner enter Gate"], Sorted(_journal));
        _journal.Clear();

        // Clearing the flag leaves both colliders in the world, and the pair ends with exits,
        // unlike switching a collider off.
        box.IsTrigger = false;
        _game.Step(2);
        Assert.Equal(["Gate exit Runner", "Runner exit Gate"], Sorted(_journal));
    }

    [Theory]
    [InlineData("destroy the coin", new[] { "Player enter CoinA", "Player enter CoinB" })]
    [InlineData("switch off own collider", new[] { "Player enter CoinA" })]
    public void Listeners_may_remove_colliders_while_entries_are_dispatched(string reaction, string[] expected)
    {
        GameObject player = null!, coinA = null!, coinB = null!;
        _game.AddScene("Track", scene =>
        {
            coinA = scene.CreateObject("CoinA").Place(new Vector3(-0.5f, 0f, 5f));
            coinA.AddBox(new Vector3(0.5f), trigger: true);
            coinA.AddJournal(_journal);
            coinB = scene.CreateObject("CoinB").Place(new Vector3(0.5f, 0f, 5f));
            coinB.AddBox(new Vector3(0.5f), trigger: true);
            coinB.AddJournal(_journal);
            player = scene.CreateObject("Player");
            // At z = 5 this box spans x = -1 to 1 and covers both coins, so two entries are due in
            // the same step.
            player.AddBox(new Vector3(2f, 1f, 1f));
            player.AddJournal(_journal);
        }).Boot();
        _game.Step(2);
        // The reaction is installed after the first steps and before the move, and runs inside the
        // dispatch itself. Destroying a coin must not disturb the other coin's entry, while
        // disabling the player's collider must cancel the entry still waiting.
        player.GetComponent<TriggerJournal>()!.OnEnter = reaction == "destroy the coin"
            ? other => _game.World.DestroyImmediate(other.GameObject)
            : _ => player.GetComponent<BoxCollider>()!.Enabled = false;

        player.Transform.Position = new Vector3(0f, 0f, 5f);
        _game.Step(2);

        // No "CoinA enter Player" line is expected: the player is told first, and its reaction
        // ends the pair before the coin's side has its turn.
        Assert.Equal(expected, _journal);
        if (reaction == "destroy the coin")
        {
            Assert.True(coinA.IsDestroyed && coinB.IsDestroyed);
        }
    }

    [Fact]
    public void A_trigger_as_long_as_the_level_keeps_its_pair_while_the_runner_stays_inside()
    {
        GameObject runner = null!;
        _game.AddScene("Track", scene =>
        {
            var level = scene.CreateObject("Level").Place(new Vector3(0f, 0f, 1000f));
            level.AddBox(new Vector3(10f, 10f, 2000f), trigger: true);
            level.AddJournal(_journal);
            runner = scene.CreateObject("Runner");
            runner.AddSphere(0.5f);
            runner.AddComponent<Mover>().StepOffset = new Vector3(0f, 0f, 20f);
        }).Boot();

        // Fifty steps of 20 bring the runner to z = 1000, halfway through a trigger spanning 0 to
        // 2000. A pair lost and found again on the way would add lines.
        _game.StepSeconds(1.0);
        Assert.Equal(["Level enter Runner"], _journal);

        // The trigger ends at x = 5, so the first sideways step, to x = 10, already takes the
        // sphere out.
        runner.GetComponent<Mover>()!.StepOffset = new Vector3(10f, 0f, 0f);
        _game.Step(3);
        Assert.Equal(["Level enter Runner", "Level exit Runner"], _journal);
    }

    [Fact]
    public void Colliders_of_one_object_or_one_body_never_trigger_each_other()
    {
        _game.AddScene("Track", scene =>
        {
            var player = scene.CreateObject("Player");
            player.AddBox(Vector3.One);
            player.AddSphere(2f, trigger: true);
            player.AddJournal(_journal);
            var truck = scene.CreateObject("Truck").Place(new Vector3(10f, 0f, 0f));
            truck.AddComponent<Rigidbody>().IsKinematic = true;
            truck.AddBox(new Vector3(2f));
            // The cab is a separate object with its own collider, but its parent's Rigidbody makes
            // it part of the truck's body. Its sphere encloses the truck's box, so only that
            // shared body keeps the pair from forming.
            scene.CreateObject("Cab", truck.Transform).AddSphere(2f, trigger: true);
            truck.AddJournal(_journal);
        }).Boot();

        _game.Step(3);

        Assert.Empty(_journal);
    }

    [Fact]
    public void Copies_of_a_template_join_with_the_template_s_shape_and_trigger_flag()
    {
        var template = new GameObject("Coin");
        var box = template.AddBox(new Vector3(3f, 1f, 1f), trigger: true);
        box.Center = new Vector3(0f, 0f, 1f);
        template.AddComponent<TriggerJournal>();
        // The sphere spans x = 1.1 to 1.3 around z = 1. The coin reaches it only with both its
        // width of 3 (to x = 1.5) and its centre offset of 1 (z = 0.5 to 1.5), so losing either in
        // the copy fails the test.
        _game.AddScene("Track", scene => scene.CreateObject("Runner").Place(new Vector3(1.2f, 0f, 1f)).AddSphere(0.1f)).Boot();

        var copy = _game.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The template's journal has no list, so the copy is given one before the first step can
        // raise an event.
        copy.GetComponent<TriggerJournal>()!.Journal = _journal;
        _game.Step(2);

        Assert.Equal(["Coin enter Runner"], _journal);
        Assert.Equal(new Vector3(3f, 1f, 1f), copy.GetComponent<BoxCollider>()!.Bounds.Size);
    }
}
