using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// The fonts canvases write with: DejaVu Sans (Debian's fonts-dejavu-core), regular and bold, loaded large
/// with mipmaps so text stays crisp from small to large sizes. Without the files, raylib's built-in font
/// stands in, so text never fails to draw.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int BaseSize = 96;

    private static readonly string[] searchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    public FontSet(LogBuffer log)
    {
        var codepoints = Codepoints();
        (Regular, ownsRegular) = Load("DejaVuSans.ttf", codepoints, log);
        (Bold, ownsBold) = ownsRegular ? Load("DejaVuSans-Bold.ttf", codepoints, log) : (Regular, false);
        if (!ownsBold)
            Bold = Regular;
        IsFallback = !ownsRegular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>True when the built-in font stands in for DejaVu.</summary>
    public bool IsFallback { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    private static (Font, bool) Load(string fileName, int[] codepoints, LogBuffer log)
    {
        // TESSIX_FONT_DIR names the one folder to look in (a font shipped beside the game, or a check of the fallback).
        var custom = Environment.GetEnvironmentVariable("TESSIX_FONT_DIR");
        IEnumerable<string> folders = string.IsNullOrEmpty(custom) ? searchFolders : [custom];
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, fileName);
            if (!File.Exists(path))
                continue;
            var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
                continue;
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return (font, true);
        }
        log.Write(LogLevel.Warning, $"Font {fileName} not found (install fonts-dejavu-core); using the built-in font.");
        return (RL.GetFontDefault(), false);
    }

    // Printable ASCII and Latin-1: the game's texts and player names.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    public void Dispose()
    {
        if (ownsBold && Bold.Texture.Id != Regular.Texture.Id)
            RL.UnloadFont(Bold);
        if (ownsRegular)
            RL.UnloadFont(Regular);
    }
}
