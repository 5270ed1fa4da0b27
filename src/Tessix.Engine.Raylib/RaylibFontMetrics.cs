using Tessix.Engine.UI;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Text sizes of the font the backend draws with, so that the toolkit's line breaks and alignment match
/// what appears on screen. Widths are summed from the glyph advances, as raylib measures them.
/// </summary>
/// <remarks>
/// Installed before the window opens, so the game can be composed meanwhile: the first measurement waits for the
/// font's glyphs if they are not rasterised yet (the built-in font's only exist once the window is open).
/// </remarks>
internal sealed class RaylibFontMetrics(Task<RaylibFontMetrics.MeasuredFont> font) : IFontMetrics
{
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty)
            return 0f;
        var (glyphs, spacingPerSize) = font.GetAwaiter().GetResult();
        var scale = fontSize / glyphs.BaseSize;
        var width = 0f;
        foreach (var c in text)
            width += glyphs[c];
        return width * scale + spacingPerSize * fontSize * (text.Length - 1);
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>The glyphs text is measured with, and the space added between characters per unit of font size.</summary>
    internal sealed record MeasuredFont(GlyphAdvances Glyphs, float SpacingPerSize);
}
