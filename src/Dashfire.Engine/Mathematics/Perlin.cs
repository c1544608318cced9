namespace Dashfire.Engine.Mathematics;

/// <summary>Smooth one-dimensional gradient noise in [-1, 1], repeatable for a given seed offset.</summary>
public static class Perlin
{
    public static float Noise(float x)
    {
        var cell = (int)MathF.Floor(x);
        var t = x - cell;
        var a = Gradient(cell) * t;
        var b = Gradient(cell + 1) * (t - 1f);
        var fade = t * t * t * ((t * ((t * 6f) - 15f)) + 10f);
        // Two unit gradients meet at most 0.5 apart; scale the result to fill [-1, 1].
        return Math.Clamp(2f * (a + ((b - a) * fade)), -1f, 1f);
    }

    private static float Gradient(int cell)
    {
        var hash = (uint)cell * 0x9E3779B1u;
        hash ^= hash >> 15;
        hash *= 0x85EBCA77u;
        hash ^= hash >> 13;
        return ((hash & 0xFFFF) / 32767.5f) - 1f;
    }
}
