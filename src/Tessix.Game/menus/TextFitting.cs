using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>Cuts a one-line text to the width of its rectangle, ending it in "..." when it had to be cut.</summary>
public static class TextFitting
{
    public const string Ellipsis = "...";

    public static string Fit(Text text, string? value)
    {
        value ??= "";
        var width = text.RectTransform.Rect.Width;
        var metrics = text.EffectiveMetrics;
        if (metrics.MeasureWidth(value, text.FontSize) <= width)
            return value;
        var length = value.Length;
        while (length > 0 && metrics.MeasureWidth(string.Concat(value.AsSpan(0, length).TrimEnd(' '), Ellipsis), text.FontSize) > width)
            length--;
        return string.Concat(value.AsSpan(0, length).TrimEnd(' '), Ellipsis);
    }
}
