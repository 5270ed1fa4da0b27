/*
 * Turns a string into positioned lines, and maps a character index back to a point on them.
 * Setters go through Set, which drops the cached layout and marks the canvas changed. Nothing is
 * laid out until Lines is read; it then splits the string at newlines, wraps each paragraph if
 * asked, and aligns the resulting pieces inside the rectangle. PreferredHeight and
 * CharacterPosition read Lines, so they follow the rectangle's current size, while PreferredWidth
 * measures unwrapped paragraphs.
 */
using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// A text drawn in its rectangle: font size, alignment, colour and word wrapping. Lines are laid out with the
/// host's <see cref="FontMetrics"/>; the layout is kept until the text, its settings or its size change.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string value = "";
    private float fontSize = 14f;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private float lineSpacing = 1f;
    private IFontMetrics? metrics;
    private List<TextLine>? layout;
    /// <summary>
    /// What the cached layout was built from. The rectangle and the host's metrics can change
    /// without passing through Set, so Lines compares them on each read; size, alignment, wrap and
    /// spacing are absent because Set clears the layout for them.
    /// </summary>
    private (string Text, Rect Rect, IFontMetrics Metrics) layoutKey;

    public string Value
    {
        get => value;
        // Null is stored as an empty string, so the splitting and measuring code needs no null
        // checks.
        set => Set(ref this.value, value ?? "");
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, MathF.Max(0f, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Break lines at word boundaries to fit the width; off lets lines run past the edge.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Metrics for this text only; null uses the host's.</summary>
    public IFontMetrics? Metrics
    {
        get => metrics;
        set => Set(ref metrics, value);
    }

    public IFontMetrics EffectiveMetrics => metrics ?? FontMetrics.Get(Host);

    public float LineHeight => EffectiveMetrics.LineHeight(fontSize) * lineSpacing;

    /// <summary>The lines as drawn, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var rect = RectTransform.Rect;
            var m = EffectiveMetrics;
            if (layout is null || layoutKey.Text != value || layoutKey.Rect != rect || layoutKey.Metrics != m)
            {
                layout = BuildLayout(rect, m);
                layoutKey = (value, rect, m);
            }
            return layout;
        }
    }

    public float PreferredWidth
    {
        get
        {
            var m = EffectiveMetrics;
            var widest = 0f;
            foreach (var paragraph in value.Split('\n'))
                widest = MathF.Max(widest, m.MeasureWidth(paragraph, fontSize));
            return widest;
        }
    }

    /// <summary>
    /// With wrapping on, this depends on the rectangle's present width, so the width must be
    /// settled before it is read. Empty text still counts as one line.
    /// </summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    float ILayoutElement.PreferredWidth => PreferredWidth;

    float ILayoutElement.PreferredHeight => PreferredHeight;

    /// <summary>The local point at the left edge of character <paramref name="index"/> (0 to length), at the top of its line.</summary>
    public Vector2 CharacterPosition(int index)
    {
        index = Math.Clamp(index, 0, value.Length);
        var lines = Lines;
        if (lines.Count == 0)
            return AlignedLineStart(RectTransform.Rect, 0f, 0, 1, LineHeight);
        var m = EffectiveMetrics;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var end = line.StartIndex + line.Characters.Length;
            var isLast = i == lines.Count - 1;
            // Where a long word was broken, the end of one line equals the start of the next, and
            // the index goes to the next line. In "ab\ncd" the lines start at 0 and 3, so index 2
            // is after "b" and index 3 is before "c".
            if (index <= end && (isLast || index < lines[i + 1].StartIndex))
            {
                var prefix = line.Characters.AsSpan(0, Math.Clamp(index - line.StartIndex, 0, line.Characters.Length));
                return line.TopLeft + new Vector2(m.MeasureWidth(prefix, fontSize), 0f);
            }
        }
        // Reached when the index lies in spaces trimmed from the end of the last line.
        var lastLine = lines[^1];
        return lastLine.TopLeft + new Vector2(lastLine.Width, 0f);
    }

    private void Set<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue))
            return;
        field = newValue;
        layout = null;
        MarkChanged();
    }

    private List<TextLine> BuildLayout(Rect rect, IFontMetrics m)
    {
        var pieces = new List<(string Characters, int Start)>();
        var start = 0;
        foreach (var paragraph in value.Split('\n'))
        {
            if (wrap)
                WrapParagraph(paragraph, start, rect.Width, m, pieces);
            else
                pieces.Add((paragraph, start));
            // The extra one is the newline that Split removed, keeping start an index into the
            // whole text.
            start += paragraph.Length + 1;
        }
        var lineHeight = m.LineHeight(fontSize) * lineSpacing;
        var lines = new List<TextLine>(pieces.Count);
        for (var i = 0; i < pieces.Count; i++)
        {
            var width = m.MeasureWidth(pieces[i].Characters, fontSize);
            var topLeft = AlignedLineStart(rect, width, i, pieces.Count, lineHeight);
            lines.Add(new TextLine(pieces[i].Characters, pieces[i].Start, topLeft, width));
        }
        return lines;
    }

    /// <summary>
    /// Relies on the numeric values of TextAnchor: the remainder by 3 picks the column, the
    /// quotient the row. Y grows upwards, so later lines get smaller values. With YMax 100, height
    /// 100 and two lines of 20, the middle row starts at 100 - 30 = 70 and its second line at 50.
    /// </summary>
    private Vector2 AlignedLineStart(Rect rect, float width, int lineIndex, int lineCount, float lineHeight)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - width) * 0.5f,
            _ => rect.XMax - width,
        };
        var total = lineCount * lineHeight;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - total) * 0.5f,
            _ => rect.Y + total,
        };
        return new Vector2(x, top - lineIndex * lineHeight);
    }

    // Greedy word wrap; a word wider than the whole line is broken between characters.
    private void WrapParagraph(string paragraph, int offset, float maxWidth, IFontMetrics m, List<(string, int)> pieces)
    {
        if (paragraph.Length == 0 || m.MeasureWidth(paragraph, fontSize) <= maxWidth)
        {
            pieces.Add((paragraph, offset));
            return;
        }
        var lineStart = 0;
        while (lineStart < paragraph.Length)
        {
            var lineEnd = lineStart;
            var lastBreak = -1;
            // Takes characters while they fit. A space just past the fitting text also counts as a
            // break, so a word that fills the width exactly stays whole.
            while (lineEnd < paragraph.Length && m.MeasureWidth(paragraph.AsSpan(lineStart, lineEnd - lineStart + 1), fontSize) <= maxWidth)
            {
                lineEnd++;
                if (lineEnd < paragraph.Length && paragraph[lineEnd] == ' ')
                    lastBreak = lineEnd;
            }
            if (lineEnd >= paragraph.Length)
            {
                pieces.Add((paragraph[lineStart..], offset + lineStart));
                break;
            }
            // Taking at least one character keeps the loop advancing when not even one fits. With
            // room for five equal characters, "aaa bbb" stops at 5 with its last break at 3,
            // giving "aaa" at 0 and "bbb" at 4.
            var cut = lastBreak > lineStart ? lastBreak : Math.Max(lineEnd, lineStart + 1);
            pieces.Add((paragraph[lineStart..cut].TrimEnd(' '), offset + lineStart));
            lineStart = cut;
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ')
                lineStart++;
        }
    }
}
