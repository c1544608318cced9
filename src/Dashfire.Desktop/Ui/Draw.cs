using System.Numerics;
using Raylib_cs;
using EngineColor = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Desktop.Ui;

/// <summary>Small drawing helpers over raylib's shapes, in window pixels.</summary>
internal static class Draw
{
    private const int CornerSegments = 12;

    public static Color ToRaylib(EngineColor color) => new(color.RByte, color.GByte, color.BByte, color.AByte);

    /// <summary>The colour darkened towards black by <paramref name="factor"/> (1 keeps it).</summary>
    public static EngineColor Shade(EngineColor color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);

    public static void RoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        if (width <= 0f || height <= 0f || color.A == 0)
        {
            return;
        }

        var shorter = MathF.Min(width, height);
        var rect = new Rectangle(x, y, width, height);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        var roundness = MathF.Min(1f, 2f * radius / shorter);
        Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
    }

    /// <summary>A filled triangle in any winding (raylib wants one winding only).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0f)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
    }
}
