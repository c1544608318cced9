using System.Numerics;
using Raylib_cs;

namespace Dashfire.Desktop.Overview;

/// <summary>
/// Text for pictures drawn on the CPU: the glyphs of a font file rasterised into images, with no
/// window and no GPU texture, which raylib's image text functions draw from. Printable ASCII only.
/// </summary>
internal sealed unsafe class OverviewText : IDisposable
{
    private const int FirstCodepoint = 32;
    private const int Codepoints = 95;
    private const int GlyphPadding = 2;

    private Font _font;

    private OverviewText(Font font) => _font = font;

    /// <summary>Rasterises the font at <paramref name="path"/> at <paramref name="size"/> pixels; null when the file cannot be read as a font.</summary>
    public static OverviewText? Load(string path, int size)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = new int[Codepoints];
        for (var i = 0; i < Codepoints; i++)
        {
            codepoints[i] = FirstCodepoint + i;
        }

        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, Codepoints, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints, size, GlyphPadding, 0);
            Raylib.UnloadImage(atlas);
            return new OverviewText(new Font { BaseSize = size, GlyphCount = Codepoints, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs });
        }
    }

    /// <summary>Draws <paramref name="text"/> at the font's own size with its top left at <paramref name="position"/>.</summary>
    public void Draw(ref Image image, string text, Vector2 position, Color color)
    {
        if (_font.Glyphs is not null)
        {
            Raylib.ImageDrawTextEx(ref image, _font, text, position, _font.BaseSize, 1f, color);
        }
    }

    /// <summary>Draws <paramref name="text"/> on a box of <paramref name="backing"/> just large enough for it.</summary>
    public void DrawOnBacking(ref Image image, string text, Vector2 position, Color backing, Color color)
    {
        if (_font.Glyphs is null)
        {
            return;
        }

        var size = Raylib.MeasureTextEx(_font, text, _font.BaseSize, 1f);
        Raylib.ImageDrawRectangle(ref image, (int)position.X - 2, (int)position.Y, (int)size.X + 4, (int)size.Y, backing);
        Draw(ref image, text, position, color);
    }

    public void Dispose()
    {
        if (_font.Glyphs is not null)
        {
            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
            _font = default;
        }
    }
}
