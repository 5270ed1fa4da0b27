namespace Tessix.Engine.UI;

/// <summary>Sizes of text in a font, in canvas units for a given font size; the backend supplies a real font's.</summary>
public interface IFontMetrics
{
    /// <summary>The advance width of <paramref name="text"/> set on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}
