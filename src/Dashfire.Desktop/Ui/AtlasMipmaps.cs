using Raylib_cs;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// The mipmap chain of a glyph atlas, built in main memory. On a software renderer the driver's
/// own mipmap generation runs on the thread that draws, at the first frame; built here, on the
/// worker that rasterised the glyphs, the upload is one copy. Each level averages 2 × 2 texels
/// of the one above, as the driver's linear blit of a power-of-two texture does, so text looks
/// the same.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    /// <summary>
    /// Replaces <paramref name="atlas"/>'s pixels with its whole chain down to 1 × 1, levels one
    /// after another as raylib uploads them. Only grey-and-alpha images (raylib's glyph atlases)
    /// are expected. False, with the atlas as it was, when there is no memory for the chain.
    /// </summary>
    public static bool Build(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            throw new ArgumentException($"a glyph atlas is grey and alpha; this one is {atlas.Format}.", nameof(atlas));
        }

        const int texel = 2;
        var levels = LevelCount(atlas.Width, atlas.Height);
        long total = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * texel;
        }

        var chain = (byte*)Raylib.MemAlloc((uint)total);
        if (chain is null)
        {
            return false;
        }

        var source = (byte*)atlas.Data;
        Buffer.MemoryCopy(source, chain, total, (long)atlas.Width * atlas.Height * texel);
        var above = chain;
        var aboveWidth = atlas.Width;
        var aboveHeight = atlas.Height;
        for (var level = 1; level < levels; level++)
        {
            var below = above + ((long)aboveWidth * aboveHeight * texel);
            var width = Math.Max(1, aboveWidth / 2);
            var height = Math.Max(1, aboveHeight / 2);
            Halve(above, aboveWidth, aboveHeight, below, width, height);
            above = below;
            aboveWidth = width;
            aboveHeight = height;
        }

        Raylib.MemFree(source);
        atlas.Data = chain;
        atlas.Mipmaps = levels;
        return true;
    }

    /// <summary>Levels down to 1 × 1, as raylib counts them for a texture's mipmaps.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    // A side that is already 1 texel stays 1: its texels are averaged in pairs along the other side.
    private static void Halve(byte* above, int aboveWidth, int aboveHeight, byte* below, int width, int height)
    {
        const int texel = 2;
        var stepX = aboveWidth > 1 ? 1 : 0;
        var stepY = aboveHeight > 1 ? aboveWidth : 0;
        for (var y = 0; y < height; y++)
        {
            var row = above + ((long)y * (aboveHeight > 1 ? 2 : 1) * aboveWidth * texel);
            var output = below + ((long)y * width * texel);
            for (var x = 0; x < width; x++)
            {
                var topLeft = row + ((long)x * (aboveWidth > 1 ? 2 : 1) * texel);
                var topRight = topLeft + (stepX * texel);
                var bottomLeft = topLeft + (stepY * texel);
                var bottomRight = bottomLeft + (stepX * texel);
                for (var channel = 0; channel < texel; channel++)
                {
                    output[(x * texel) + channel] = (byte)((topLeft[channel] + topRight[channel] + bottomLeft[channel] + bottomRight[channel] + 2) / 4);
                }
            }
        }
    }
}
