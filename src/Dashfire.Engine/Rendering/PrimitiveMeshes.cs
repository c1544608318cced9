namespace Dashfire.Engine.Rendering;

/// <summary>One shared mesh per built-in shape, made the first time it is asked for.</summary>
public sealed class PrimitiveMeshes
{
    private readonly Mesh?[] _meshes = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];

    public Mesh Get(PrimitiveShape shape)
    {
        var index = (int)shape;
        if ((uint)index >= (uint)_meshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a built-in shape.");
        }

        return _meshes[index] ??= Primitives.Create(shape);
    }
}
