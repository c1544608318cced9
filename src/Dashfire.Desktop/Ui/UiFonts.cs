using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// The interface's two faces, DejaVu Sans regular and bold, loaded from the content folder at a
/// large size with mipmaps, so text stays crisp from small windows to full screen. The glyph set is named explicitly (Latin, Latin-1, Cyrillic and a few symbols):
/// given no list, raylib would load ASCII only. Rasterising the glyphs is most of the cost, and needs
/// no drawing context, so <see cref="StartRasterising"/> runs it on worker threads while the window
/// opens, mipmaps included; <see cref="Load"/> then only uploads the atlases.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Pixel size the glyphs are rasterised at; smaller text is drawn from the mipmaps.</summary>
    public const int BaseSize = 96;

    // raylib's own padding around each glyph of an atlas.
    private const int GlyphPadding = 4;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private UiFonts(Font regular, bool ownsRegular, Font bold, bool ownsBold)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Starts rasterising both faces off the main thread; nothing here touches the GPU.</summary>
    public static Rasterised StartRasterising(GameContent content)
    {
        var codepoints = Codepoints();
        return new Rasterised(
            Task.Run(() => Rasterise(content, RegularFile, codepoints)),
            Task.Run(() => Rasterise(content, BoldFile, codepoints)));
    }

    /// <summary>Uploads both faces once rasterised; a missing or broken file falls back to raylib's font with a warning.</summary>
    public static UiFonts Load(Log log, Rasterised rasterised)
    {
        var (regular, ownsRegular) = Upload(rasterised.Regular.Result, log);
        var (bold, ownsBold) = Upload(rasterised.Bold.Result, log);
        return new UiFonts(regular, ownsRegular, bold, ownsBold);
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static Face Rasterise(GameContent content, string file, int[] codepoints)
    {
        if (!content.TryResolve(file, out var path, out var problem))
        {
            return Face.Failed($"Font {problem}");
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return Face.Failed($"Font {path} could not be read ({exception.Message})");
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return Face.Failed($"Font {path} could not be loaded");
        }

        Rectangle* recs = null;
        // Skyline packing fits glyphs by their own heights rather than in rows a line tall: about
        // a third fewer rows, which the crop below keeps out of memory.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 1);
        // Text is drawn from the atlas alone; the glyphs' own bitmaps would only hold memory.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // Without memory for the chain, the driver makes the mipmaps at upload instead.
        if (atlas.Data is not null)
        {
            atlas.Height = UsedHeight(recs, codepoints.Length, atlas.Height);
            _ = AtlasMipmaps.Build(ref atlas);
        }

        return new Face(path, glyphs, recs, codepoints.Length, atlas, null);
    }

    // raylib sizes an atlas from a rough estimate and fills it from the top; the rows below the
    // last glyph (more than half of it here) would only cost upload time and driver memory. The rows
    // kept are a multiple of 64, so the first six mipmap levels still halve evenly.
    private static int UsedHeight(Rectangle* recs, int count, int height)
    {
        const int Step = 64;
        var bottom = 0f;
        for (var i = 0; i < count; i++)
        {
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        }

        var used = ((int)MathF.Ceiling(bottom) + GlyphPadding + Step - 1) / Step * Step;
        return Math.Min(height, used);
    }

    private static (Font Font, bool Owned) Upload(Face face, Log log)
    {
        if (face.Problem is not null || face.Atlas.Data is null)
        {
            face.Free();
            log.Warning($"{face.Problem ?? $"Font {face.Path} could not be loaded"}; the interface falls back to raylib's small built-in font.");
            return (Raylib.GetFontDefault(), false);
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = face.Glyphs,
            Recs = face.Recs,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
        };
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Mipmaps == 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>The two faces being rasterised.</summary>
    internal sealed record Rasterised(Task<Face> Regular, Task<Face> Bold);

    /// <summary>One face's glyphs and atlas in main memory, or why it has none.</summary>
    internal sealed class Face(string? path, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas, string? problem)
    {
        public string? Path { get; } = path;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int GlyphCount { get; } = glyphCount;

        public Image Atlas { get; } = atlas;

        public string? Problem { get; } = problem;

        public static Face Failed(string problem) => new(null, null, null, 0, default, problem);

        public void Free()
        {
            if (Glyphs is not null)
            {
                Raylib.UnloadFontData(Glyphs, GlyphCount);
            }

            Raylib.MemFree(Recs);
            if (Atlas.Data is not null)
            {
                Raylib.UnloadImage(Atlas);
            }
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);   // ASCII
        AddRange(list, 0xA0, 0xFF);   // Latin-1: accents, ×, °, ©
        AddRange(list, 0x100, 0x17F); // Latin Extended-A
        AddRange(list, 0x400, 0x45F); // Cyrillic
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212, 0x2605, 0x2713]);
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var codepoint = first; codepoint <= last; codepoint++)
        {
            list.Add(codepoint);
        }
    }
}
