namespace Tessix.Engine.UI;

/// <summary>
/// Metrics of a monospaced stand-in font: every character advances by the same fraction of the font size.
/// Used until a backend installs the metrics of the font it really draws with, and by headless hosts.
/// </summary>
public sealed class FixedAdvanceFontMetrics(float advancePerSize = 0.6f, float lineHeightPerSize = 1.2f) : IFontMetrics
{
    public float AdvancePerSize { get; } = advancePerSize;

    public float LineHeightPerSize { get; } = lineHeightPerSize;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * AdvancePerSize * fontSize;

    public float LineHeight(float fontSize) => LineHeightPerSize * fontSize;
}
