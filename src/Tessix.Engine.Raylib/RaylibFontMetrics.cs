using Tessix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Text sizes of the font the backend draws with, so that the toolkit's line breaks and alignment match
/// what appears on screen. Widths are summed from the glyph advances, as raylib measures them.
/// </summary>
internal sealed unsafe class RaylibFontMetrics(Font font, float spacingPerSize) : IFontMetrics
{
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty)
            return 0f;
        var scale = fontSize / font.BaseSize;
        var width = 0f;
        foreach (var c in text)
        {
            var index = RL.GetGlyphIndex(font, c);
            var advance = font.Glyphs[index].AdvanceX;
            width += advance == 0 ? font.Recs[index].Width : advance;
        }
        return width * scale + spacingPerSize * fontSize * (text.Length - 1);
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
