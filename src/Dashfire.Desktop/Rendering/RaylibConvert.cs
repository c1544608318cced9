using System.Numerics;
using EngineColor = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Desktop.Rendering;

/// <summary>Moves engine values into raylib's types.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(EngineColor color) => new(color.RByte, color.GByte, color.BByte, color.AByte);

    public static Vector3 ToRgb(EngineColor color) => new(color.R, color.G, color.B);

    /// <summary>
    /// Raylib-cs keeps raylib's column-vector matrix in a <see cref="Matrix4x4"/> field for field, which is
    /// the transpose of the row-vector convention the engine computes in.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}
