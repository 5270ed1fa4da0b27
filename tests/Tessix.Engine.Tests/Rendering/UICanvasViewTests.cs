/*
 * Checks how UICanvasView turns a UI canvas into draw commands and a world placement. NewCanvas
 * and Rect build a small hierarchy, and the painting tests step the host before a view fills a
 * CanvasDrawList, so that changes to the UI have been processed. Commands use canvas units with
 * the origin at the bottom left and Y upwards, whereas the rects are placed from their parent's
 * centre. The last test covers Collect, which supplies the views of a host's enabled canvases.
 */
using System.Numerics;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using UIImage = Tessix.Engine.UI.Image;
using UIText = Tessix.Engine.UI.Text;

namespace Tessix.Engine.Tests;

public sealed class UICanvasViewTests
{
    private static EngineHost NewHost() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });

    /// <summary>
    /// The parent is attached before size and position are set, so both are given in the parent's
    /// terms; a position of zero puts the rect in the parent's middle.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// At a scale of 0.01, the 400 by 200 units become 4 by 2 metres around (0, 1, 2), so the
    /// canvas covers x from −2 to 2 and y from 0 to 2.
    /// </summary>
    private static (Tessix.Engine.UI.Canvas Canvas, RectTransform Root) NewCanvas(EngineHost host)
    {
        var canvasObject = new SceneObject("menu");
        var root = canvasObject.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(400f, 200f);
        canvasObject.Transform.Position = new Vector3(0f, 1f, 2f);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        return (canvasObject.AddComponent<Tessix.Engine.UI.Canvas>(), root);
    }

    [Fact]
    public void Graphics_are_painted_in_depth_order_in_canvas_units_from_the_bottom_left()
    {
        using var host = NewHost();
        var (canvas, root) = NewCanvas(host);
        // Added before the button and as large as the canvas, so it must come first in the draw
        // list, with its lower-left corner at the origin.
        var back = Rect(root, "back", Vector2.Zero, new Vector2(400f, 200f)).SceneObject.AddComponent<UIImage>();
        back.Color = Color.Blue;
        var button = Rect(root, "button", new Vector2(100f, 50f), new Vector2(100f, 40f)).SceneObject.AddComponent<UIImage>();
        button.Color = Color.Red;
        host.Step(1f / 60f);

        var view = new UICanvasView(canvas);
        var list = new CanvasDrawList();
        view.BuildDrawList(list);

        Assert.Equal(new Vector2(400f, 200f), view.Size);
        Assert.Equal(2, list.Commands.Count);
        Assert.Equal(Color.Blue, list.Commands[0].Color);
        Assert.Equal(Vector2.Zero, list.Commands[0].Position);
        // Centred at (100, 50) from the canvas centre (200, 100): from (250, 130) to (350, 170).
        Assert.Equal(Color.Red, list.Commands[1].Color);
        AssertNear(new Vector2(250f, 130f), list.Commands[1].Position);
        AssertNear(new Vector2(100f, 40f), list.Commands[1].Size);
        // The canvas origin lies half the size from the centre: (0, 1, 2) minus (200, 100) · 0.01
        // gives (−2, 0, 2).
        var bottomLeftWorld = Vector3.Transform(Vector3.Zero, view.CanvasToWorld);
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 2f), bottomLeftWorld) < 1e-4f, $"bottom-left at {bottomLeftWorld}");
    }

    [Fact]
    public void Canvas_group_alpha_fades_the_colours_and_a_hidden_group_paints_nothing()
    {
        using var host = NewHost();
        var (canvas, root) = NewCanvas(host);
        var group = Rect(root, "group", Vector2.Zero, new Vector2(200f, 100f));
        var fade = group.SceneObject.AddComponent<CanvasGroup>();
        fade.Alpha = 0.5f;
        Rect(group, "box", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<UIImage>().Color = new Color(1f, 1f, 1f, 0.8f);
        host.Step(1f / 60f);
        var view = new UICanvasView(canvas);
        var list = new CanvasDrawList();

        view.BuildDrawList(list);
        // The group's alpha multiplies the image's own: 0.5 · 0.8 = 0.4.
        Assert.Equal(0.4f, Assert.Single(list.Commands).Color.A, 4);

        var version = view.ContentVersion;
        fade.Alpha = 0f;
        host.Step(1f / 60f);
        // The list still holds the box from the first build, so an empty result also shows that
        // building replaces earlier commands instead of adding to them.
        view.BuildDrawList(list);
        Assert.Empty(list.Commands);
        // Group alpha is worked into the command colours, so a fade has to count as a content
        // change here.
        Assert.NotEqual(version, view.ContentVersion);
    }

    [Fact]
    public void Text_is_painted_line_by_line_where_the_toolkit_laid_it_out()
    {
        using var host = NewHost();
        // Installed before the text exists, so line breaks rest on fixed character widths and not
        // on a real font.
        FontMetrics.Install(host, new FixedAdvanceFontMetrics(0.5f, 1.2f));
        var (canvas, root) = NewCanvas(host);
        var text = Rect(root, "label", Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<UIText>();
        text.FontSize = 20f;
        text.Value = "one two three";
        text.Alignment = TextAnchor.UpperLeft;
        host.Step(1f / 60f);
        var view = new UICanvasView(canvas);
        var list = new CanvasDrawList();
        view.BuildDrawList(list);

        // One command is expected for each line the text component laid out, so the view must not
        // wrap the text again by itself.
        Assert.Equal(text.Lines.Count, list.Commands.Count);
        Assert.True(list.Commands.Count >= 2, "the text should wrap in a 100-unit box");
        // A command's position is the lower-left corner of its line, which is why the first line
        // is expected one LineHeight under the label's top edge.
        var first = list.Commands[0];
        Assert.Equal(text.Lines[0].Characters, first.Text);
        Assert.Equal(20f, first.FontSize, 4);
        // The label's top-left is at (150, 150) on the canvas; the first line hangs below it.
        AssertNear(new Vector2(150f, 150f - text.LineHeight), first.Position);
        Assert.True(list.Commands[1].Position.Y < first.Position.Y, "later lines go down");
    }

    [Fact]
    public void Views_follow_the_enabled_canvases_of_the_host()
    {
        using var host = NewHost();
        var (canvas, _) = NewCanvas(host);
        var found = new List<IWorldCanvas>();
        UICanvasView.Collect(host, found);
        var view = Assert.IsType<UICanvasView>(Assert.Single(found));
        Assert.Same(canvas, view.Canvas);
        // Cleared between collections so that each assertion judges a single pass.
        found.Clear();
        UICanvasView.Collect(host, found);
        // The second pass must return the very same view object for the canvas, not an equal new
        // one.
        Assert.Same(view, Assert.Single(found));

        // No host step follows, so a disabled canvas has to drop out at the next Collect.
        canvas.Enabled = false;
        found.Clear();
        UICanvasView.Collect(host, found);
        Assert.Empty(found);
    }

    /// <summary>
    /// Compares by distance, because layout arithmetic in floats rarely hits the round figures
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
