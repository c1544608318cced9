/*
 * Supplies the components, plain value types and asset resolver that content tests load data into.
 * Registry hands out a registry of the concrete components, and a test then reads the loaded
 * values back through their public members. Fields marked DesignerField are what content may set,
 * and their initial values are what stays when content leaves them out. The types differ in what
 * they exercise: plain values, references, inheritance, equal names, limits and calls by method
 * name. TestMeshResolver stands for the asset side, turning a path into a TestMesh or an error
 * text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Tests.Content;

internal static class TestComponents
{
    /// <summary>
    /// Builds a new registry on each call, so a test may extend its own without touching another's.
    /// SpeedBase is left out because only the class derived from it is meant to be named in
    /// content.
    /// </summary>
    public static ComponentRegistry Registry() => new ComponentRegistry()
        .Add<Runner>()
        .Add<Follower>()
        .Add<Flash>()
        .Add<Ticker>()
        .Add<BaseSpeed>()
        .Add<AlphaMarker.Marker>()
        .Add<BetaMarker.Marker>()
        .Add<Limited>()
        .Add<Titled>()
        .Add<Door>()
        .Add<Doorbell>();
}

/// <summary>
/// The default of this enum is Left (0), while Runner and SpawnPreset start at Middle (1), so a
/// reset to zero can be told from a value that was left alone.
/// </summary>
internal enum Lane
{
    Left,
    Middle,
    Right,
}

/// <summary>A positional record, made through its constructor.</summary>
internal sealed record SpawnPreset(float Length, int Count, Lane Lane = Lane.Middle);

/// <summary>A struct with public fields and an init property.</summary>
internal record struct Window
{
    /// <summary>
    /// Public fields count in a record struct's equality just as properties do, so two windows are
    /// equal only if From, To and Label all match.
    /// </summary>
    public float From;
    public float To;

    /// <summary>
    /// A default Window skips any constructor, so Label is null there despite its non-nullable
    /// type; Runner's window starts that way.
    /// </summary>
    public string Label { get; init; }
}

/// <summary>Carries one designer field of every kind of plain value.</summary>
internal sealed class Runner : Component
{
    [DesignerField]
    private float _speed = 1f;

    [DesignerField]
    private int _lives = 3;

    [DesignerField]
    private double _weight;

    [DesignerField]
    private bool _armed;

    [DesignerField]
    private string _label = string.Empty;

    [DesignerField]
    private Lane _lane = Lane.Middle;

    [DesignerField]
    private Vector2 _size;

    [DesignerField]
    private Vector3 _offset;

    [DesignerField]
    private Vector4 _weights;

    /// <summary>
    /// Starts at Identity because the default quaternion is all zeros, which is not a rotation.
    /// </summary>
    [DesignerField]
    private Quaternion _tilt = Quaternion.Identity;

    [DesignerField]
    private Color _tint = Color.White;

    [DesignerField]
    private List<float> _checkpoints = [];

    [DesignerField]
    private Vector3[] _waypoints = [];

    [DesignerField]
    private List<Lane> _lanes = [];

    [DesignerField]
    private SpawnPreset _preset = new(0f, 0);

    [DesignerField]
    private Window _window;

    /// <summary>
    /// Null means no bonus was given, which keeps it apart from a bonus of 0.
    /// </summary>
    [DesignerField]
    private int? _bonus;

    [DesignerField]
    private TestMesh? _mesh;

    /// <summary>
    /// TestMeshResolver declines this type, so giving the field a path exercises the case where no
    /// resolver fits.
    /// </summary>
    [DesignerField]
    private TestSound? _sound;

    // Run-time state: content may not set it.
    private int _stepsTaken;

    /// <summary>
    /// This property and those below pass straight through to their fields without checks or
    /// copies, so a test sees exactly what loading stored, down to the same list instance.
    /// </summary>
    public float Speed { get => _speed; set => _speed = value; }

    public int Lives { get => _lives; set => _lives = value; }

    public double Weight { get => _weight; set => _weight = value; }

    public bool Armed { get => _armed; set => _armed = value; }

    public string Label { get => _label; set => _label = value; }

    public Lane Lane { get => _lane; set => _lane = value; }

    public Vector2 Size { get => _size; set => _size = value; }

    public Vector3 Offset { get => _offset; set => _offset = value; }

    public Vector4 Weights { get => _weights; set => _weights = value; }

    public Quaternion Tilt { get => _tilt; set => _tilt = value; }

    public Color Tint { get => _tint; set => _tint = value; }

    public List<float> Checkpoints { get => _checkpoints; set => _checkpoints = value; }

    public Vector3[] Waypoints { get => _waypoints; set => _waypoints = value; }

    public List<Lane> Lanes { get => _lanes; set => _lanes = value; }

    public SpawnPreset Preset { get => _preset; set => _preset = value; }

    public Window Window { get => _window; set => _window = value; }

    public int? Bonus { get => _bonus; set => _bonus = value; }

    public TestMesh? Mesh { get => _mesh; set => _mesh = value; }

    public TestSound? Sound { get => _sound; set => _sound = value; }

    /// <summary>
    /// Settable by a test, but the field behind it has no DesignerField mark, so it is the case for
    /// content naming a field it may not set.
    /// </summary>
    public int StepsTaken { get => _stepsTaken; set => _stepsTaken = value; }
}

/// <summary>
/// Lets a field be typed by what a component can do; Flash satisfies it, so a reference to a Flash
/// fits a field of this type.
/// </summary>
internal interface IFeedback
{
    string Cue { get; }
}

/// <summary>An effect component, reached through an interface; its cue is only ever set by content.</summary>
internal sealed class Flash : Component, IFeedback
{
    /// <summary>
    /// Readonly and without a setter, so ordinary code cannot fill it after construction; loading
    /// has to write the field itself.
    /// </summary>
    [DesignerField]
    private readonly string _cue = string.Empty;

    public string Cue => _cue;
}

/// <summary>Holds references of every kind.</summary>
internal sealed class Follower : Component
{
    [DesignerField]
    public GameObject? Target;

    [DesignerField]
    public Transform? Anchor;

    [DesignerField]
    public Runner? Runner;

    [DesignerField]
    public IFeedback? Feedback;

    [DesignerField]
    public IFeedback? OtherFeedback = null;

    [DesignerField]
    public GameObject? Chunk = null;

    /// <summary>
    /// References inside a list have to be resolved one element at a time, unlike the single
    /// references above.
    /// </summary>
    [DesignerField]
    public List<Transform> Path = [];
}

/// <summary>Counts its frame steps, to see that a scene keeps running.</summary>
internal sealed class Ticker : Component, IUpdatable
{
    [DesignerField]
    public int Step = 1;

    public int Count { get; private set; }

    /// <summary>
    /// Adds Step rather than one, so the total shows both that frames ran and that Step was loaded:
    /// Step 3 over 4 updates gives 12.
    /// </summary>
    public void Update() => Count += Step;
}

internal class SpeedBase : Component
{
    /// <summary>
    /// Declared here and not on BaseSpeed, so a search of only the fields BaseSpeed itself declares
    /// would find _boost and miss this one.
    /// </summary>
    [DesignerField]
    protected float _baseSpeed = 1f;

    public float BaseSpeedValue { get => _baseSpeed; set => _baseSpeed = value; }
}

/// <summary>Sets a designer field declared on its base class.</summary>
internal sealed class BaseSpeed : SpeedBase
{
    [DesignerField]
    private float _boost = 0f;

    public float Boost { get => _boost; set => _boost = value; }
}

/// <summary>
/// Its nested Marker has the same simple name as the one in BetaMarker. The name "Marker" alone is
/// therefore ambiguous, and the declaring class is needed to tell the two apart.
/// </summary>
internal static class AlphaMarker
{
    internal sealed class Marker : Component;
}

internal static class BetaMarker
{
    internal sealed class Marker : Component;
}

/// <summary>
/// Being a record, it compares by Path, so a test can compare a resolved mesh with a new TestMesh
/// of the same path.
/// </summary>
internal sealed record TestMesh(string Path);

/// <summary>An asset type no resolver knows.</summary>
internal sealed record TestSound(string Path);

/// <summary>Meshes exist for every path under "meshes/".</summary>
internal sealed class TestMeshResolver : IAssetResolver
{
    /// <summary>
    /// Matches the exact type only, which is why a TestSound is turned down here before any path is
    /// looked at.
    /// </summary>
    public bool CanResolve(Type assetType) => assetType == typeof(TestMesh);

    /// <summary>
    /// Exactly one of asset and error is non-null on return, as the NotNullWhen marks promise
    /// callers. The prefix test is case-sensitive: "meshes/rock" gives a mesh, while "Meshes/rock"
    /// gives the error no mesh at "Meshes/rock".
    /// </summary>
    public bool TryResolve(string path, Type assetType, [NotNullWhen(true)] out object? asset, [NotNullWhen(false)] out string? error)
    {
        if (path.StartsWith("meshes/", StringComparison.Ordinal))
        {
            asset = new TestMesh(path);
            error = null;
            return true;
        }

        asset = null;
        error = $"no mesh at \"{path}\"";
        return false;
    }
}

/// <summary>One field for each kind of limit a designer field may declare, none of them required.</summary>
internal sealed class Limited : Component
{
    [DesignerField(Min = 0)]
    public int Count = 1;

    /// <summary>
    /// The only field here bounded at both ends; the starting 10 lies inside 0 to 180.
    /// </summary>
    [DesignerField(Min = 0, Max = 180)]
    public float Angle = 10f;

    /// <summary>
    /// The limit is a single number although the field holds three components.
    /// </summary>
    [DesignerField(Min = 0)]
    public Vector3 Size = Vector3.One;

    [DesignerField(Min = 0)]
    public List<float> Delays = [];

    /// <summary>
    /// The field keeps the path as text; the Asset mark only states which kind of asset that text
    /// has to name.
    /// </summary>
    [DesignerField(Asset = AssetKind.Texture)]
    public string Texture = "";

    [DesignerField(Asset = AssetKind.Font)]
    public string Font = "";

    [DesignerField(Asset = AssetKind.Sprite)]
    public string Sprite = "";

    [DesignerField(Asset = AssetKind.Template)]
    public string Spawn = "";

    [DesignerField(Asset = AssetKind.EffectSet)]
    public List<string> Effects = [];
}

/// <summary>A component whose designer field must be given and must have text.</summary>
internal sealed class Titled : Component
{
    [DesignerField(NotEmpty = true)]
    public string Title = "";
}

internal sealed class Door : Component
{
    /// <summary>
    /// Counts calls to Open since the last Close: Open, Open, Close, Open leaves 1. That lets a
    /// test see which method a binding called, and how often.
    /// </summary>
    public int Opened { get; private set; }

    public void Open() => Opened++;

    public void Close() => Opened = 0;
}

/// <summary>Calls methods of other components by name, as a button does.</summary>
internal sealed class Doorbell : Component
{
    /// <summary>
    /// Each binding pairs a target component with a method name, such as Door's Open or Close, both
    /// public and without parameters.
    /// </summary>
    [DesignerField]
    public List<ClickBinding> Bindings = [];
}
