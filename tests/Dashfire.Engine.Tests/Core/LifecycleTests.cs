/*
 * Pins down when and in what order the world runs component steps: creation, start, frame steps,
 * disabling and destruction. Most tests build a scene with Recorder components that write into the
 * shared _journal, boot it, step frames and compare the journal with an exact list. Many clear the
 * journal after a first step, so that only the steps caused by the action under test remain. Since
 * the lists are exact, an extra, missing or reordered step fails the test.
 */
using Dashfire.Engine.Core;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The journal is set after AddComponent, so this relies on Awake running later, when the scene
    /// has been built. Had Awake already run, its entry would have gone to the recorder's own list.
    /// </summary>
    private Recorder AddRecorder(GameObject gameObject, bool recordFixedSteps = false)
    {
        var recorder = gameObject.AddComponent<Recorder>();
        recorder.Journal = _journal;
        recorder.RecordFixedSteps = recordFixedSteps;
        return recorder;
    }

    [Fact]
    public void Every_creation_step_of_a_loading_scene_runs_before_any_start_and_start_precedes_the_first_frame_step()
    {
        _game.AddScene("Level", scene =>
        {
            AddRecorder(scene.CreateObject("A"), recordFixedSteps: true);
            var b = scene.CreateObject("B");
            AddRecorder(b, recordFixedSteps: true);
            // C is a child of B, so the expected order covers nested objects as well as roots.
            AddRecorder(scene.CreateObject("C", b.Transform), recordFixedSteps: true);
        }).Boot();

        // The steps go in rounds: all objects get Awake before the first gets OnEnable, so
        // OnEnable can count on the others having been through Awake.
        Assert.Equal(["A.Awake", "B.Awake", "C.Awake", "A.OnEnable", "B.OnEnable", "C.OnEnable"], _journal);

        _journal.Clear();
        _game.Step(frames: 2, frameTime: 0.01f);

        // The first frame owes no physics step yet (0.01 s < 0.02 s); the second owes one.
        Assert.Equal(
            ["A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update",
             "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update", "B.Update", "C.Update"],
            _journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_on_the_next_frame_and_start_runs_once()
    {
        _game.AddScene("Level", scene => scene.CreateObject("Spawner").AddComponent<SpawnOnFirstUpdate>()).Boot();
        // Has to be set before the first Step, because the spawner reads it while updating. It is
        // static, so no reference to the spawner is needed.
        SpawnOnFirstUpdate.Journal = _journal;
        _game.Step();

        // The spawned object gets neither Start nor Update in the frame that created it.
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable"], _journal);

        _game.Step(3);
        Assert.Single(_journal, "Spawned.Start");
        Assert.Equal(3, _journal.Count(e => e == "Spawned.Update"));
        // Index 2 comes right after the two creation entries, which proves Start ran ahead of the
        // first Update.
        Assert.Equal("Spawned.Start", _journal[2]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_removes_the_object_from_lookups()
    {
        GameObject? target = null;
        _game.AddScene("Level", scene =>
        {
            target = scene.CreateObject("Target");
            target.Tag = "Enemy";
            AddRecorder(target);
            AddRecorder(scene.CreateObject("Child", target.Transform));
        }).Boot();
        // Gets Start and the first Update over with, so the cleared journal will hold only what
        // destruction causes.
        _game.Step();
        _journal.Clear();

        _game.World.Destroy(target!);
        // Destroy has only queued the object: until the frame ends it is still alive and still
        // found by its tag.
        Assert.False(target!.IsDestroyed);
        Assert.Same(target, _game.World.FindWithTag("Enemy"));

        // Called alone instead of through Step, so no Update entries mix with the destruction
        // steps below.
        _game.World.EndFrame();
        Assert.True(target.IsDestroyed);
        // The whole tree is disabled before any part of it gets OnDestroy, and the parent comes
        // before the child in both rounds.
        Assert.Equal(["Target.OnDisable", "Child.OnDisable", "Target.OnDestroy", "Child.OnDestroy"], _journal);
        Assert.Null(_game.World.FindWithTag("Enemy"));
        Assert.Null(_game.World.Find("Child"));

        _journal.Clear();
        _game.Step(2);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_its_game_time()
    {
        GameObject? target = null;
        _game.AddScene("Level", scene => target = scene.CreateObject("Target")).Boot();

        _game.World.Destroy(target!, delaySeconds: 0.5f);
        // 24 frames of 0.02 s make 0.48 s, just short of the 0.5 s delay. Two more make 0.52 s,
        // which passes it with a frame to spare, so rounding in the summed time cannot decide the
        // result.
        _game.Step(frames: 24, frameTime: 0.02f);
        Assert.False(target!.IsDestroyed);
        _game.Step(frames: 2, frameTime: 0.02f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object_and_its_other_components()
    {
        GameObject? target = null;
        _game.AddScene("Level", scene =>
        {
            target = scene.CreateObject("Target");
            AddRecorder(target);
            target.AddComponent<RoutineHost>();
        }).Boot();
        _game.Step();
        _journal.Clear();

        // Passing a component instead of its object limits the destruction to that component, so
        // RoutineHost and the object stay.
        _game.World.Destroy(target!.GetComponent<Recorder>()!);
        _game.Step();

        // It still runs the rest of the frame it was destroyed in.
        Assert.Equal(["Target.Update", "Target.OnDisable", "Target.OnDestroy"], _journal);
        Assert.Null(target.GetComponent<Recorder>());
        Assert.NotNull(target.GetComponent<RoutineHost>());
        Assert.False(target.IsDestroyed);
    }

    [Fact]
    public void Deactivation_runs_disable_steps_down_the_tree_and_reactivation_enables_without_a_second_start()
    {
        GameObject? parent = null;
        _game.AddScene("Level", scene =>
        {
            parent = scene.CreateObject("Parent");
            AddRecorder(parent);
            AddRecorder(scene.CreateObject("Child", parent.Transform));
        }).Boot();
        _game.Step();
        _journal.Clear();

        parent!.SetActive(false);
        _game.Step();
        // One entry each and no Update, though a frame was stepped after the deactivation.
        Assert.Equal(["Parent.OnDisable", "Child.OnDisable"], _journal);
        // The child was never switched off itself; it counts as inactive because its parent is.
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);

        _journal.Clear();
        parent.SetActive(true);
        _game.Step();
        // No Start entry appears: it already ran before the journal was cleared and is not
        // repeated on reactivation.
        Assert.Equal(["Parent.OnEnable", "Child.OnEnable", "Parent.Update", "Child.Update"], _journal);
    }

    [Fact]
    public void An_object_inactive_at_load_is_created_only_when_first_activated()
    {
        GameObject? window = null;
        _game.AddScene("Level", scene =>
        {
            window = scene.CreateObject("Window");
            // Switched off while the scene is still being built, so loading passes the object over
            // and even Awake is held back.
            window.SetActive(false);
            AddRecorder(window);
        }).Boot();
        _game.Step();
        Assert.Empty(_journal);

        window!.SetActive(true);
        // Checked before any Step: activation runs Awake and OnEnable within the SetActive call,
        // while Start waits for the next frame.
        Assert.Equal(["Window.Awake", "Window.OnEnable"], _journal);
        _game.Step();
        Assert.Equal(["Window.Awake", "Window.OnEnable", "Window.Start", "Window.Update"], _journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_steps_and_enabling_resumes_them()
    {
        Recorder? recorder = null;
        _game.AddScene("Level", scene => recorder = AddRecorder(scene.CreateObject("R"))).Boot();
        _game.Step();
        _journal.Clear();

        recorder!.Enabled = false;
        _game.Step(2);
        recorder.Enabled = true;
        _game.Step();

        // Three frames passed but only the last, after enabling, gives an Update.
        Assert.Equal(["R.OnDisable", "R.OnEnable", "R.Update"], _journal);
    }

    [Fact]
    public void Components_are_found_by_type_or_interface_first_match_first()
    {
        // Never added to a world, so this also shows that lookup by type works on a free-standing
        // object.
        var gameObject = new GameObject("Hub");
        var first = gameObject.AddComponent<Recorder>();
        gameObject.AddComponent<Recorder>();

        Assert.Same(first, gameObject.GetComponent<Recorder>());
        Assert.Same(first, gameObject.GetComponent<IUpdatable>());
        // Asking for the base class gives the first component added.
        Assert.Same(first, gameObject.GetComponent<Component>());
        Assert.Null(gameObject.GetComponent<RoutineHost>());
    }

    private sealed class SpawnOnFirstUpdate : Component, IUpdatable
    {
        public static List<string> Journal { get; set; } = [];

        private bool _spawned;

        public void Update()
        {
            // Limits spawning to one object; otherwise each frame would add another and the counts
            // in the test would grow.
            if (_spawned)
            {
                return;
            }

            _spawned = true;
            var spawned = new GameObject("Spawned");
            // The journal has to be in place before World.Add, because Awake and OnEnable follow
            // from adding the object and would otherwise be written elsewhere.
            spawned.AddComponent<Recorder>().Journal = Journal;
            World.Add(spawned);
        }
    }
}
