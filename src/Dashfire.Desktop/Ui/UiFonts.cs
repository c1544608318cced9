using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// The interface's two faces, DejaVu Sans regular and bold, loaded from the content folder at a
/// large size with mipmaps, so text stays crisp from small windows to full screen. The glyph set is named explicitly (Latin, Latin-1, Cyrillic and a few symbols):
/// given no list, raylib would load ASCII only.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Pixel size the glyphs are rasterised at; smaller text is drawn from the mipmaps.</summary>
    public const int BaseSize = 96;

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

    /// <summary>Loads both faces; a missing or broken file falls back to raylib's font with a warning.</summary>
    public static UiFonts Load(Log log, GameContent content)
    {
        var codepoints = Codepoints();
        var (regular, ownsRegular) = LoadFace(content, RegularFile, codepoints, log);
        var (bold, ownsBold) = LoadFace(content, BoldFile, codepoints, log);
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

    private static (Font Font, bool Owned) LoadFace(GameContent content, string file, int[] codepoints, Log log)
    {
        if (!content.TryResolve(file, out var path, out var problem))
        {
            log.Warning($"Font {problem}; the interface falls back to raylib's small built-in font.");
            return (Raylib.GetFontDefault(), false);
        }

        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount <= 1)
        {
            log.Warning($"Font {path} could not be loaded; the interface falls back to raylib's small built-in font.");
            return (Raylib.GetFontDefault(), false);
        }

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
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
