using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// The fonts canvases write with: DejaVu Sans (Debian's fonts-dejavu-core), regular and bold, loaded large
/// with mipmaps so text stays crisp from small to large sizes. Without the files, raylib's built-in font
/// stands in, so text never fails to draw.
/// </summary>
/// <remarks>
/// Rasterising the glyphs and the atlas's mipmaps is most of a font's load and needs no GL: <see cref="Prepare"/>
/// starts it on workers before the window opens, and the constructor, on the window's thread, only uploads the
/// finished atlases.
/// </remarks>
internal sealed class FontSet : IDisposable
{
    public const int BaseSize = 96;

    // As raylib's own font loader pads and packs its atlas.
    private const int GlyphPadding = 4;

    private static readonly string[] searchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    private readonly List<string> warnings = [];

    /// <summary>On the window's thread: uploads the rasterised fonts; what went wrong is in <see cref="Warnings"/>, for the host's log.</summary>
    public FontSet(Task<PreparedFonts>? prepared = null)
    {
        var fonts = (prepared ?? Prepare()).GetAwaiter().GetResult();
        (Regular, ownsRegular) = Finish(fonts.Regular, "DejaVuSans.ttf", warnings);
        (Bold, ownsBold) = ownsRegular ? Finish(fonts.Bold, "DejaVuSans-Bold.ttf", warnings) : (Regular, false);
        if (!ownsBold)
        {
            if (fonts.Bold is { } unused)
                unused.Free();
            Bold = Regular;
        }
        IsFallback = !ownsRegular;
    }

    /// <summary>Why a font stands in for another (a missing file, a failed upload).</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>True when the built-in font stands in for DejaVu.</summary>
    public bool IsFallback { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Space between the built-in font's characters, per unit of font size (it has none of its own).</summary>
    public const float BuiltInSpacingPerSize = 0.1f;

    /// <summary>Rasterises both fonts' glyphs and their atlases' mipmaps, each on a worker; safe to start before the window opens.</summary>
    public static Task<PreparedFonts> Prepare()
    {
        var codepoints = Codepoints();
        var regular = Task.Run(() => Rasterise("DejaVuSans.ttf", codepoints));
        var bold = Task.Run(() => Rasterise("DejaVuSans-Bold.ttf", codepoints));
        return Task.WhenAll(regular, bold).ContinueWith(_ => new PreparedFonts(regular.Result, bold.Result), TaskScheduler.Default);
    }

    /// <summary>
    /// What text is measured with, on any thread: the regular font's glyphs as soon as they are rasterised, or, without
    /// its file, the built-in font's, which exist once the window is open.
    /// </summary>
    public static async Task<RaylibFontMetrics.MeasuredFont> Measured(Task<PreparedFonts> prepared, Task<GlyphAdvances> builtIn)
    {
        var fonts = await prepared.ConfigureAwait(false);
        return fonts.Regular is { } regular
            ? new RaylibFontMetrics.MeasuredFont(regular.Advances, 0f)
            : new RaylibFontMetrics.MeasuredFont(await builtIn.ConfigureAwait(false), BuiltInSpacingPerSize);
    }

    private static (Font, bool) Finish(PreparedFont? prepared, string fileName, List<string> warnings)
    {
        if (prepared is not { } font)
        {
            warnings.Add($"Font {fileName} not found (install fonts-dejavu-core); using the built-in font.");
            return (RL.GetFontDefault(), false);
        }
        var loaded = font.Upload();
        if (loaded.Texture.Id == 0)
        {
            RL.UnloadFont(loaded);
            warnings.Add($"Font {fileName} could not be uploaded; using the built-in font.");
            return (RL.GetFontDefault(), false);
        }
        RL.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        return (loaded, true);
    }

    private static unsafe PreparedFont? Rasterise(string fileName, int[] codepoints)
    {
        // TESSIX_FONT_DIR names the one folder to look in (a font shipped beside the game, or a check of the fallback).
        var custom = Environment.GetEnvironmentVariable("TESSIX_FONT_DIR");
        IEnumerable<string> folders = string.IsNullOrEmpty(custom) ? searchFolders : [custom];
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, fileName);
            if (!File.Exists(path))
                continue;
            var data = File.ReadAllBytes(path);
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
                glyphs = RL.LoadFontData(file, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
                continue;
            Rectangle* recs;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            // As raylib's loader does: each glyph's image becomes its cut of the atlas (used by CPU-side text drawing).
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            // Here rather than by GL: software GL spends the better part of a tenth of a second on its first mipmaps.
            AddBoxMipmaps(ref atlas);
            var advances = GlyphAdvances.Of(BaseSize, (nint)glyphs, (nint)recs, codepoints.Length);
            return new PreparedFont(atlas, (nint)glyphs, (nint)recs, codepoints.Length, advances);
        }
        return null;
    }

    // Each level the mean of 2x2 texels of the one above, as GL makes them (raylib's own image mipmaps resample with a
    // sharper filter that changes how small text reads).
    private static unsafe void AddBoxMipmaps(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1)
            return;
        const int channels = 2;
        var total = 0L;
        var levels = 0;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
            levels++;
            if (w == 1 && h == 1)
                break;
        }
        var chain = (byte*)RL.MemAlloc((uint)total);
        var source = (byte*)image.Data;
        Buffer.MemoryCopy(source, chain, total, (long)image.Width * image.Height * channels);
        var above = chain;
        int aboveWidth = image.Width, aboveHeight = image.Height;
        for (var level = 1; level < levels; level++)
        {
            var width = Math.Max(1, aboveWidth / 2);
            var height = Math.Max(1, aboveHeight / 2);
            var below = above + (long)aboveWidth * aboveHeight * channels;
            for (var y = 0; y < height; y++)
            {
                var y0 = Math.Min(2 * y, aboveHeight - 1);
                var y1 = Math.Min(2 * y + 1, aboveHeight - 1);
                for (var x = 0; x < width; x++)
                {
                    var x0 = Math.Min(2 * x, aboveWidth - 1);
                    var x1 = Math.Min(2 * x + 1, aboveWidth - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = above[(y0 * aboveWidth + x0) * channels + c] + above[(y0 * aboveWidth + x1) * channels + c]
                            + above[(y1 * aboveWidth + x0) * channels + c] + above[(y1 * aboveWidth + x1) * channels + c];
                        below[(y * width + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            above = below;
            aboveWidth = width;
            aboveHeight = height;
        }
        RL.MemFree(source);
        image.Data = chain;
        image.Mipmaps = levels;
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

    /// <summary>Both fonts rasterised, each null when its file was not found.</summary>
    internal sealed record PreparedFonts(PreparedFont? Regular, PreparedFont? Bold);

    /// <summary>A font's glyphs and atlas in raylib's memory, waiting for the GL upload.</summary>
    internal readonly record struct PreparedFont(Image Atlas, nint Glyphs, nint Recs, int GlyphCount, GlyphAdvances Advances)
    {
        /// <summary>On the window's thread: the atlas becomes the font's texture; the font then owns glyphs and rectangles.</summary>
        public unsafe Font Upload()
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = RL.LoadTextureFromImage(Atlas),
                Recs = (Rectangle*)Recs,
                Glyphs = (GlyphInfo*)Glyphs,
            };
            RL.UnloadImage(Atlas);
            return font;
        }

        /// <summary>Frees what was rasterised but is not wanted.</summary>
        public unsafe void Free()
        {
            RL.UnloadImage(Atlas);
            RL.UnloadFontData((GlyphInfo*)Glyphs, GlyphCount);
            RL.MemFree((void*)Recs);
        }
    }
}
