namespace Dashfire.Engine.Rendering;

/// <summary>The built-in meshes, each about one unit across and centred on its object (see <see cref="Primitives"/>).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Torus,
}
