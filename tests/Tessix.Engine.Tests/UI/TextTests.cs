using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    // The stand-in metrics: 10 units per character and 20 per line at font size 10.
    private Text MakeText(string value, float width, TextAnchor alignment = TextAnchor.UpperLeft, float height = 100f)
    {
        var rect = scene.CreateRect("Label", scene.Canvas, Vector2.Zero, new Vector2(width, height));
        var text = rect.SceneObject.AddComponent<Text>();
        text.Metrics = new FixedAdvanceFontMetrics(1f, 2f);
        text.FontSize = 10f;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    [Fact]
    public void WordsWrapAtTheWidthAndALongWordBreaksBetweenCharacters()
    {
        // Ten characters fit. "join the" takes eight and "match" would make fourteen, so it wraps;
        // the twelve-letter word has no space and is cut after ten.
        var text = MakeText("join the match\nabcdefghijkl", 100f);

        Assert.Equal(["join the", "match", "abcdefghij", "kl"], text.Lines.Select(l => l.Characters));
        // Indices count in the source string, so the space at 8 and the line break at 14 are
        // skipped: "match" starts at 9 and the long word at 15.
        Assert.Equal([0, 9, 15, 25], text.Lines.Select(l => l.StartIndex));
        Assert.Equal(80f, text.PreferredHeight);
    }

    [Fact]
    public void WithoutWrappingLinesRunPastTheEdge()
    {
        var text = MakeText("join the match", 50f);
        text.Wrap = false;

        Assert.Single(text.Lines);
        Assert.Equal(140f, text.Lines[0].Width);
    }

    /// <summary>
    /// The middle case centres 50 by 40 on the origin, giving x = −25 and top = 20. The lower right
    /// case ends at the edges x = 100 and y = −50, giving 100 − 50 = 50 and −50 + 40 = −10.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -25f, 20f)]
    [InlineData(TextAnchor.LowerRight, 50f, -10f)]
    public void AlignmentPlacesTheLinesInTheRectangle(TextAnchor alignment, float x, float top)
    {
        // 200x100 rectangle centred on its pivot; "Ready" is 50 wide, two lines are 40 high.
        var text = MakeText("Ready\nGo", 200f, alignment);

        Assert.Equal(new Vector2(x, top), text.Lines[0].TopLeft);
        Assert.Equal(top - 20f, text.Lines[1].TopLeft.Y);
    }

    [Fact]
    public void TheLayoutFollowsSizeAndMetricsChanges()
    {
        var text = MakeText("join the match", 200f);
        Assert.Single(text.Lines);

        // Six characters now fit, so no two of the words share a line.
        text.RectTransform.SizeDelta = new Vector2(60f, 100f);
        Assert.Equal(3, text.Lines.Count);

        // Without metrics of its own the label uses those installed on the host: 14 characters of
        // 1 unit fit in 60.
        text.Metrics = null;
        FontMetrics.Install(scene.Host, new FixedAdvanceFontMetrics(0.1f, 1f));
        Assert.Single(text.Lines);
    }

    [Fact]
    public void CharacterPositionsGiveTheCaretPlace()
    {
        var text = MakeText("ab cd", 30f);

        Assert.Equal(["ab", "cd"], text.Lines.Select(l => l.Characters));
        Assert.Equal(new Vector2(-15f + 10f, 50f), text.CharacterPosition(1));
        Assert.Equal(new Vector2(-15f + 10f, 30f), text.CharacterPosition(4));
        // An index past the end gives the place after the last character, two characters into the
        // second line.
        Assert.Equal(new Vector2(-15f + 20f, 30f), text.CharacterPosition(99));
    }
}
