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
        decor.SetActive(false);

        var linker = _template.AddComponent<Linker>();
        linker.Target = spawnPoint.Transform;
        linker.Self = _template;
        linker.Sibling = decor.AddComponent<Marker>();
        linker.External = _outside;
        linker.Markers = [linker.Sibling];
        linker.Speeds = [1f, 2f];
        linker.Preset = new Preset("fast", 3);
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
        Assert.Same(linker.Sibling, Assert.Single(linker.Markers));
        Assert.Same(_outside, linker.External);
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
        control.Bindings.Add(new ClickBinding(counter, nameof(Marker.Touch)));
        control.Bindings.Add(new ClickBinding(_outside.AddComponent<Marker>(), nameof(Marker.Touch)));

        var copy = _game.World.Instantiate(menu, Vector3.Zero, Quaternion.Identity);
        var copiedButton = copy.Transform.Find("Button")!.GameObject.GetComponent<Button>()!;
        copiedButton.Click();

        Assert.Same(copy.GetComponent<Marker>(), copiedButton.Bindings[0].Target);
        Assert.Same(_outside.GetComponent<Marker>(), copiedButton.Bindings[1].Target);
        Assert.Equal((1, 0), (copy.GetComponent<Marker>()!.Touches, counter.Touches));
        Assert.Same(counter, control.Bindings[0].Target);
    }

    [Fact]
    public void The_template_never_changes_when_its_copy_does()
    {
        var copy = _game.World.Instantiate(_template);
        var linker = copy.GetComponent<Linker>()!;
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
        Assert.Equal(0, original.Awakes);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement_or_takes_the_given_world_placement()
    {
        var parent = _game.World.Add(new GameObject("Parent"));
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Angles.FromEuler(0, 90, 0);

        var asChild = _game.World.Instantiate(_template, parent.Transform);
        Assert.Same(parent.Transform, asChild.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), asChild.Transform.Position);
        AssertClose(new Vector3(40, 0, 0), asChild.Transform.Find("SpawnPoint")!.Position);

        var placed = _game.World.Instantiate(_template, new Vector3(0, 5, 0), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        AssertClose(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.Equal(1, placed.GetComponent<Linker>()!.Awakes);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed record Preset(string Name, int Weight);

    private sealed class Marker : Component
    {
        public int Touches { get; private set; }

        public void Touch() => Touches++;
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

        public int RunTimeState;

        public int Awakes;

        protected override void Awake() => Awakes++;
    }
}
