using Dashfire.Engine.Core;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's placement with a material: a built-in <see cref="Shape"/>, or a
/// mesh made in code (<see cref="CustomMesh"/>), which wins when set. A <see cref="Static"/> renderer
/// promises never to move; the renderer merges the static ones under one root object into a few
/// meshes, rebuilt only when one of them is added, removed or changed.
/// </summary>
public sealed class MeshRenderer : Component
{
    [DesignerField]
    private PrimitiveShape _shape = PrimitiveShape.Box;

    [DesignerField]
    private Material _material = new();

    [DesignerField]
    private bool _castShadows = true;

    [DesignerField]
    private bool _static;

    private Mesh? _customMesh;
    private bool _registered;
    private bool _registeredStatic;
    private uint _boundsVersion = uint.MaxValue;
    private Mesh? _boundsMesh;
    private BoundingBox _worldBounds;

    public PrimitiveShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            OnLookChanged();
        }
    }

    /// <summary>A mesh built in code, drawn instead of <see cref="Shape"/>; null for the shape.</summary>
    public Mesh? CustomMesh
    {
        get => _customMesh;
        set
        {
            _customMesh = value;
            OnLookChanged();
        }
    }

    /// <summary>The mesh drawn: the custom mesh or the world's shared mesh of the shape.</summary>
    public Mesh Mesh => _customMesh ?? World.Rendering.Primitives.Get(_shape);

    public Material Material
    {
        get => _material;
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            OnLookChanged();
        }
    }

    /// <summary>Whether a moving renderer gets a blob shadow on the floor below it.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>Geometry that never moves relative to its root, so it may be merged with its neighbours.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value)
            {
                return;
            }

            _static = value;
            if (_registered)
            {
                Unregister();
                Register();
            }
        }
    }

    /// <summary>The world-space box around the drawn mesh, recomputed only when the object moved.</summary>
    public BoundingBox WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (_boundsVersion != Transform.Version || _boundsMesh != mesh)
            {
                _worldBounds = mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
                _boundsVersion = Transform.Version;
                _boundsMesh = mesh;
            }

            return _worldBounds;
        }
    }

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Unregister();

    private void Register()
    {
        _registeredStatic = _static;
        World.Rendering.AddRenderer(this, _registeredStatic);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        World.Rendering.RemoveRenderer(this, _registeredStatic);
        _registered = false;
    }

    private void OnLookChanged()
    {
        if (_registered && _registeredStatic)
        {
            World.Rendering.StaticBatches.MarkChanged(this);
        }
    }
}
