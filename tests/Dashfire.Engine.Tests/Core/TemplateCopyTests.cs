/*
 * Tests the copying of object trees that serve as templates. The constructor builds a template
 * that was never added to a world, with references pointing inside and outside its own tree, and
 * boots an empty scene to copy into. Tests call Instantiate, or TemplateCopier directly, and then
 * check that inner references lead to the copy, outer ones are kept, and the source is unchanged.
 * The small private components and records at the end supply the different kinds of designer
 * field.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Core;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly GameObject _template;
    /// <summary>
    /// Referred to by the template but not part of its tree, so a copy must keep pointing at this
    /// same object.
    /// </summary>
    private readonly GameObject _outside;

    public TemplateCopyTests()
    {
        _outside = new GameObject("Outside");
        _template = new GameObject("Chunk") { Tag = "Chunk", Layer = 8 };
        var spawnPoint = new GameObject("SpawnPoint");
        spawnPoint.Transform.SetParent(_template.Transform);
        spawnPoint.Transform.LocalPosition = new Vector3(0, 0, 30);
        var decor = new GameObject("Decor");
        decor.Transform.SetParent(_template.Transform);
        // Inactive on purpose, to show that the flag is copied and that references into inactive
        // parts are still remapped.
        decor.SetActive(false);

        var linker = _template.AddComponent<Linker>();
        linker.Target = spawnPoint.Transform;
        linker.Self = _template;
        linker.Sibling = decor.AddComponent<Marker>();
        linker.External = _outside;
        // The same marker is referenced twice, directly and through a list, and both must end at
        // the same copied marker.
        linker.Markers = [linker.Sibling];
        linker.Speeds = [1f, 2f];
        linker.Preset = new Preset("fast", 3);
        // Not a designer field, so the copy should start with 0 instead of 42.
        linker.RunTimeState = 42;

        _game.AddScene("Level", _ => { }).Boot();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_copy_remaps_inner_references_and_keeps_outer_ones()
    {
        var copy = _game.World.Instantiate(_template, new Vector3(0, 0, 100), Quaternion.Identity);
        var linker = copy.GetComponent<Linker>()!;

        Assert.Same(copy.Transform.Find("SpawnPoint"), linker.Target);
        Assert.Same(copy, linker.Self);
        Assert.Same(copy.Transform.Find("Decor")!.GameObject.GetComponent<Marker>(), linker.Sibling);
        // The reference in the list and the one in the field lead to one copied object, not to
        // two.
        Assert.Same(linker.Sibling, Assert.Single(linker.Markers));
        Assert.Same(_outside, linker.External);
        // The copy stands at z = 100 and its spawn point lies 30 ahead of it, giving 130.
        Assert.Equal(new Vector3(0, 0, 130), linker.Target!.Position);
        Assert.Equal(new Preset("fast", 3), linker.Preset);
        Assert.Equal(0, linker.RunTimeState);
        Assert.Equal(("Chunk", 8), (copy.Tag, copy.Layer));
        Assert.False(copy.Transform.Find("Decor")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_click_binding_inside_a_template_calls_the_copy_not_the_template()
    {
        var menu = new GameObject("Menu");
        var counter = menu.AddComponent<Marker>();
        var button = new GameObject("Button");
        button.Transform.SetParent(menu.Transform);
        var control = button.AddComponent<Button>();
        // The first binding targets a component inside the menu tree and the second one outside
        // it, so remapping and keeping are tested together.
        control.Bindings.Add(new ClickBinding(counter, nameof(Marker.Touch)));
        control.Bindings.Add(new ClickBinding(_outside.AddComponent<Marker>(), nameof(Marker.Touch)));

        var copy = _game.World.Instantiate(menu, Vector3.Zero, Quaternion.Identity);
        var copiedButton = copy.Transform.Find("Button")!.GameObject.GetComponent<Button>()!;
        copiedButton.Click();

        Assert.Same(copy.GetComponent<Marker>(), copiedButton.Bindings[0].Target);
        Assert.Same(_outside.GetComponent<Marker>(), copiedButton.Bindings[1].Target);
        // One click touched the copy's marker once and left the template's own at zero.
        Assert.Equal((1, 0), (copy.GetComponent<Marker>()!.Touches, counter.Touches));
        Assert.Same(counter, control.Bindings[0].Target);
    }

    [Fact]
    public void The_template_never_changes_when_its_copy_does()
    {
        var copy = _game.World.Instantiate(_template);
        var linker = copy.GetComponent<Linker>()!;
        // Would also lengthen the template's list if the copy shared the instance instead of
        // receiving its own.
        linker.Speeds.Add(9f);
        linker.Target!.LocalPosition = Vector3.Zero;
        _game.Step();
        _game.World.Destroy(copy);
        _game.Step();

        var original = _template.GetComponent<Linker>()!;
        Assert.Equal([1f, 2f], original.Speeds);
        Assert.Equal(new Vector3(0, 0, 30), original.Target!.LocalPosition);
        Assert.Null(_template.World);
        Assert.False(_template.IsDestroyed);
        // Awake runs when an object enters a world, and the template never did.
        Assert.Equal(0, original.Awakes);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement_or_takes_the_given_world_placement()
    {
        var parent = _game.World.Add(new GameObject("Parent"));
        parent.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Y makes the parent's forward axis (+Z) point along world +X.
        parent.Transform.Rotation = Angles.FromEuler(0, 90, 0);

        var asChild = _game.World.Instantiate(_template, parent.Transform);
        Assert.Same(parent.Transform, asChild.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), asChild.Transform.Position);
        // The local offset of 30 along Z becomes 30 along X, so 10 + 30 = 40. The turn brings
        // rounding, hence the comparison with a tolerance.
        AssertClose(new Vector3(40, 0, 0), asChild.Transform.Find("SpawnPoint")!.Position);

        // Here the position is meant in world space: the copy ends at (0, 5, 0) although its
        // parent is moved and turned.
        var placed = _game.World.Instantiate(_template, new Vector3(0, 5, 0), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        AssertClose(new Vector3(0, 5, 0), placed.Transform.Position);
        // Parenting the copy while placing it must not run Awake a second time.
        Assert.Equal(1, placed.GetComponent<Linker>()!.Awakes);
    }

    [Fact]
    public void Records_holding_references_or_lists_are_made_again_for_the_copy()
    {
        var panel = new GameObject("Panel");
        var door = panel.AddComponent<Door>();
        var holder = panel.AddComponent<RecordHolder>();
        // One target lies on the panel and one outside, so the first binding has to be made anew
        // with the copied door while the second keeps its target.
        holder.Bindings = [new ClickBinding(door, nameof(Door.Open)), new ClickBinding(_outside.AddComponent<Door>(), nameof(Door.Open))];
        holder.Route = new Route([new Vector3(1, 2, 3)], door);
        // The same record sits in a field and in an array, so remapping has to reach array
        // elements too.
        holder.Routes = [holder.Route];
        holder.Shared = new Preset("slow", 1);
        holder.Slot = new Slot(door);

        var copy = _game.World.Instantiate(panel).GetComponent<RecordHolder>()!;
        var copiedDoor = copy.GetComponent<Door>();

        Assert.Same(copiedDoor, copy.Bindings[0].Target);
        Assert.Same(_outside.GetComponent<Door>(), copy.Bindings[1].Target);
        Assert.Equal(nameof(Door.Open), copy.Bindings[0].Method);
        Assert.Same(copiedDoor, copy.Route!.Door);
        Assert.NotSame(holder.Route.Points, copy.Route.Points);
        // Compares element by element: the points are equal, though the line above shows that the
        // list is a different one.
        Assert.Equal(holder.Route.Points, copy.Route.Points);
        Assert.NotSame(holder.Routes[0], copy.Routes[0]);
        Assert.Same(copiedDoor, copy.Routes[0].Door);
        // The reference sits in a private field of a struct, so the copier has to look inside
        // struct values as well.
        Assert.Same(copiedDoor, copy.Slot.Door);
        // A record with nothing to remap is shared as it is.
        Assert.Same(holder.Shared, copy.Shared);
    }

    [Fact]
    public void Readonly_designer_fields_and_fields_of_a_base_class_are_copied()
    {
        var source = new GameObject("Source");
        var sealedOne = source.AddComponent<ReadonlyFields>();
        // The setters content loading uses, which must reach readonly fields too.
        var description = ComponentDescription.Of(typeof(ReadonlyFields));
        description.Find("_speed")!.Set(sealedOne, 7.5f);
        // A reference to itself, which has to lead to the copy afterwards and not back to the
        // source.
        description.Find("_other")!.Set(sealedOne, sealedOne);
        // Private to the base class, so it is found only if the base classes are searched too.
        description.Find("_baseLabel")!.Set(sealedOne, "from the base");

        var copy = _game.World.Instantiate(source).GetComponent<ReadonlyFields>()!;

        Assert.Equal((7.5f, "from the base"), (copy.Speed, copy.BaseLabel));
        Assert.Same(copy, copy.Other);
    }

    [Fact]
    public void A_copy_allocates_no_more_than_building_the_same_tree_by_hand()
    {
        // Makes the same calls a careful caller would, so its allocations are a fair ceiling for
        // the copier. Being static, it captures nothing that could add to the count.
        static GameObject Build(int weight)
        {
            var root = new GameObject("Chunk");
            var links = root.AddComponent<Links>();
            // Sized for exactly 20 pieces, so the list never grows and leaves no discarded arrays
            // to inflate the figure for building by hand.
            links.Pieces = new List<Transform>(20);
            for (var i = 0; i < 20; i++)
            {
                var piece = new GameObject("Piece");
                piece.SetActive(true);
                piece.Transform.SetLocalPlacement(new Vector3(i, 0, 0), Quaternion.Identity, Vector3.One);
                piece.Transform.SetParent(root.Transform, worldPositionStays: false);
                var component = piece.AddComponent<Weighted>();
                component.Enabled = true;
                component.Weight = weight;
                links.Pieces.Add(piece.Transform);
            }

            return root;
        }

        var template = Build(3);
        var copier = new TemplateCopier();
        // Copying and building once beforehand keeps first-use costs, such as filled caches, out
        // of the measurement.
        copier.Copy(template);
        Build(3);

        // The counter covers only the current thread, so tests running in parallel on others do
        // not disturb it.
        var start = GC.GetAllocatedBytesForCurrentThread();
        var copy = copier.Copy(template);
        var copied = GC.GetAllocatedBytesForCurrentThread() - start;
        start = GC.GetAllocatedBytesForCurrentThread();
        Build(3);
        var byHand = GC.GetAllocatedBytesForCurrentThread() - start;

        // Makes sure the cheap copy is also a correct one, with its links pointing at its own
        // pieces.
        Assert.Same(copy.Transform.Children[4], copy.GetComponent<Links>()!.Pieces[4]);
        Assert.True(copied <= byHand, $"a copy allocated {copied} bytes, building the tree by hand {byHand}");
    }

    /// <summary>
    /// Allows a distance below 0.0001, since rotated positions carry floating-point error that
    /// exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds no reference to a component and no list, so a copy can share the instance; it cannot
    /// be changed through its init-only properties.
    /// </summary>
    private sealed record Preset(string Name, int Weight);

    private sealed class Marker : Component
    {
        public int Touches { get; private set; }

        public void Touch() => Touches++;
    }

    private sealed class Links : Component
    {
        [DesignerField]
        public List<Transform> Pieces = [];
    }

    private sealed class Weighted : Component
    {
        [DesignerField]
        public int Weight;
    }

    /// <summary>
    /// Holds both a list and a component, so a copied Route needs a new list and a remapped door.
    /// </summary>
    private sealed record Route(List<Vector3> Points, Door Door);

    private sealed class Door : Component
    {
        /// <summary>
        /// Empty because the test only compares targets and method names and never clicks.
        /// </summary>
        public void Open()
        {
        }
    }

    private sealed class RecordHolder : Component
    {
        [DesignerField]
        public List<ClickBinding> Bindings = [];

        [DesignerField]
        public Route? Route;

        [DesignerField]
        public Route[] Routes = [];

        [DesignerField]
        public Preset? Shared;

        [DesignerField]
        public Slot Slot;
    }

    /// <summary>A struct whose reference lives in a private designer field, as the chunk presets do.</summary>
    private struct Slot(Door door)
    {
        [DesignerField]
        private Door _door = door;

        public readonly Door Door => _door;
    }

    private class LabelledBase : Component
    {
        /// <summary>
        /// Readonly and private on a base class, the hardest of these fields to reach: reflection
        /// on the derived type does not list it.
        /// </summary>
        [DesignerField]
        private readonly string _baseLabel = "";

        public string BaseLabel => _baseLabel;
    }

    private sealed class ReadonlyFields : LabelledBase
    {
        [DesignerField]
        private readonly float _speed = 1f;

        /// <summary>
        /// Typed as its own class so that a test can make the component refer to itself.
        /// </summary>
        [DesignerField]
        private readonly ReadonlyFields? _other = null;

        public float Speed => _speed;

        public ReadonlyFields? Other => _other;
    }

    private sealed class Linker : Component
    {
        [DesignerField]
        public Transform? Target;

        [DesignerField]
        public GameObject? Self;

        [DesignerField]
        public Marker? Sibling;

        [DesignerField]
        public GameObject? External;

        [DesignerField]
        public List<Marker> Markers = [];

        [DesignerField]
        public List<float> Speeds = [];

        [DesignerField]
        public Preset? Preset;

        /// <summary>
        /// Without a DesignerField mark, like Awakes below, so a copy begins with the default
        /// values of both.
        /// </summary>
        public int RunTimeState;

        public int Awakes;

        /// <summary>
        /// Counts how often the component is woken: 0 on a template outside a world, 1 on a placed
        /// copy.
        /// </summary>
        protected override void Awake() => Awakes++;
    }
}
