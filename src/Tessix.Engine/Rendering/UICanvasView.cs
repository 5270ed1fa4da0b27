using System.Numerics;
using System.Runtime.CompilerServices;
using Tessix.Engine.UI;
using UIImage = Tessix.Engine.UI.Image;
using UIText = Tessix.Engine.UI.Text;

namespace Tessix.Engine.Rendering;

/// <summary>
/// A user-interface <see cref="UI.Canvas"/> as a backend paints it: its rectangle, placed by its transform,
/// and its graphics in drawing depth order, images as filled or textured rectangles and texts line by line
/// as the toolkit laid them out. Colours carry control tints and canvas-group alpha.
/// </summary>
public sealed class UICanvasView : IWorldCanvas
{
    // Small canvases (a name tag of a few dozen units) still get enough texels for crisp text.
    private const float MinimumTextureSide = 512f;
    private const float MaximumPixelsPerUnit = 4f;

    private static readonly HostLocal<Dictionary<UI.Canvas, UICanvasView>> views = new(() => new(ReferenceEqualityComparer.Instance));
    private static readonly HostLocal<ConditionalWeakTable<Sprite, Texture>> spriteTextures = new(() => []);

    private readonly List<Graphic> ordered = [];
    private readonly Vector3[] corners = new Vector3[4];

    public UICanvasView(UI.Canvas canvas) => Canvas = canvas;

    public UI.Canvas Canvas { get; }

    public Vector2 Size => Canvas.RectTransform.Rect.Size;

    public Matrix4x4 CanvasToWorld
    {
        get
        {
            var rect = Canvas.RectTransform.Rect;
            return Matrix4x4.CreateTranslation(rect.X, rect.Y, 0f) * Canvas.Transform.LocalToWorldMatrix;
        }
    }

    public float PixelsPerUnit
    {
        get
        {
            var longest = Math.Max(1f, Math.Max(Size.X, Size.Y));
            return Math.Clamp(MinimumTextureSide / longest, 1f, MaximumPixelsPerUnit);
        }
    }

    public int SortOrder => Canvas.SortingOrder;

    public float Alpha => 1f;

    public bool IsVisible => Canvas.IsActiveAndEnabled && !Canvas.IsDestroyed;

    public int ContentVersion => Canvas.Version;

    /// <summary>Views of the current host's enabled canvases, made once per canvas and dropped when it goes.</summary>
    public static void Collect(EngineHost host, List<IWorldCanvas> into)
    {
        var byCanvas = views.Get(host);
        var all = UI.Canvas.AllCanvases;
        foreach (var canvas in all)
        {
            if (!byCanvas.TryGetValue(canvas, out var view))
            {
                view = new UICanvasView(canvas);
                byCanvas[canvas] = view;
            }
            into.Add(view);
        }
        if (byCanvas.Count > all.Count)
        {
            foreach (var canvas in byCanvas.Keys.ToArray())
            {
                if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled)
                    byCanvas.Remove(canvas);
            }
        }
    }

    public void BuildDrawList(CanvasDrawList list)
    {
        list.Clear();
        ordered.Clear();
        var graphics = Canvas.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (graphic.Depth >= 0)
                ordered.Add(graphic);
        }
        ordered.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        Matrix4x4.Invert(CanvasToWorld, out var worldToCanvas);
        foreach (var graphic in ordered)
        {
            var color = graphic.DrawColor;
            if (color.A <= 0f)
                continue;
            var toCanvas = graphic.Transform.LocalToWorldMatrix * worldToCanvas;
            switch (graphic)
            {
                case UIImage image:
                    AddImage(list, image, toCanvas, color);
                    break;
                case UIText text:
                    AddText(list, text, toCanvas, color);
                    break;
            }
        }
    }

    private static void AddImage(CanvasDrawList list, UIImage image, in Matrix4x4 toCanvas, Color color)
    {
        var rect = image.DrawingRect;
        var min = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), toCanvas);
        var max = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toCanvas);
        var bottomLeft = new Vector2(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y));
        var size = new Vector2(Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
        list.AddImage(bottomLeft, size, color, image.Sprite is { } sprite ? TextureOf(sprite) : null);
    }

    private static void AddText(CanvasDrawList list, UIText text, in Matrix4x4 toCanvas, Color color)
    {
        if (text.Value.Length == 0)
            return;
        var lineHeight = text.LineHeight;
        var scale = Vector3.TransformNormal(Vector3.UnitY, toCanvas).Length();
        foreach (var line in text.Lines)
        {
            if (line.Characters.Length == 0)
                continue;
            var topLeft = Vector3.Transform(new Vector3(line.TopLeft, 0f), toCanvas);
            var height = lineHeight * scale;
            list.Add(new CanvasDrawCommand
            {
                Kind = CanvasDrawKind.Text,
                Position = new Vector2(topLeft.X, topLeft.Y - height),
                // A little room on the right, so rounding in the painter never wraps or clips the line.
                Size = new Vector2(line.Width * scale + text.FontSize * scale, height),
                Text = line.Characters,
                FontSize = text.FontSize * scale,
                Color = color,
                Alignment = TextAnchor.MiddleLeft,
                Wrap = false,
            });
        }
    }

    /// <summary>The sprite's pixels as a texture, made once per sprite.</summary>
    public static Texture TextureOf(Sprite sprite) => spriteTextures.Value.GetValue(sprite, static s =>
    {
        var texture = new Texture(Math.Max(1, s.Width), Math.Max(1, s.Height));
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // Sprite rows run from the bottom; texture rows from the top.
                var color = s.Pixels is { } pixels ? pixels[(s.Height - 1 - y) * s.Width + x] : Color.White;
                texture.SetPixel(x, y, color);
            }
        }
        return texture;
    });
}
