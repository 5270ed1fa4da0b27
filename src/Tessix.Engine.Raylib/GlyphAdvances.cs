using Raylib_cs;

namespace Tessix.Engine.Raylib;

/// <summary>
/// A font's advance per character, copied out of raylib's glyph data so that text can be measured on any thread,
/// before the font's texture exists, and as raylib measures it: a glyph without an advance is as wide as its cut of
/// the atlas, and a character the font lacks measures as its '?' (or its first glyph, as raylib falls back).
/// </summary>
internal sealed class GlyphAdvances
{
    private const int DirectCount = 256;

    private readonly float[] direct = new float[DirectCount];
    private readonly bool[] hasDirect = new bool[DirectCount];
    private readonly Dictionary<int, float> others = [];
    private readonly float fallback;

    private unsafe GlyphAdvances(int baseSize, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        BaseSize = baseSize;
        int? questionMark = null;
        for (var i = count - 1; i >= 0; i--)
        {
            var codepoint = glyphs[i].Value;
            var advance = glyphs[i].AdvanceX == 0 ? recs[i].Width : glyphs[i].AdvanceX;
            // raylib takes the first glyph of a codepoint: filling from the back leaves the first one in place.
            if (codepoint is >= 0 and < DirectCount)
            {
                direct[codepoint] = advance;
                hasDirect[codepoint] = true;
            }
            else
            {
                others[codepoint] = advance;
            }
            if (codepoint == '?')
                questionMark = i;
        }
        fallback = count == 0 ? 0f : questionMark is int q ? Advance(glyphs, recs, q) : Advance(glyphs, recs, 0);
    }

    public int BaseSize { get; }

    public static unsafe GlyphAdvances Of(Font font) => new(font.BaseSize, font.Glyphs, font.Recs, font.GlyphCount);

    public static unsafe GlyphAdvances Of(int baseSize, nint glyphs, nint recs, int count) => new(baseSize, (GlyphInfo*)glyphs, (Rectangle*)recs, count);

    /// <summary>The advance at the font's base size.</summary>
    public float this[int codepoint] =>
        codepoint is >= 0 and < DirectCount ? hasDirect[codepoint] ? direct[codepoint] : fallback
        : others.TryGetValue(codepoint, out var advance) ? advance : fallback;

    private static unsafe float Advance(GlyphInfo* glyphs, Rectangle* recs, int index) =>
        glyphs[index].AdvanceX == 0 ? recs[index].Width : glyphs[index].AdvanceX;
}
