using Tessix.Engine.UI;
using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// A plain world-space panel of images and texts, for scenes that need a sign or a readout without the UI
/// toolkit. The panel is centred on its object, lies in the object's x/y plane and faces a viewer looking
/// along the object's +z; one canvas unit is <see cref="MetersPerUnit"/> metres before the object's scale.
/// </summary>
public sealed class PanelCanvas : Behaviour, IWorldCanvas
{
    private readonly List<CanvasDrawCommand> elements = [];
    private float alpha = 1f;

    public Vector2 Size { get; set; } = new(1000f, 600f);

    public float MetersPerUnit { get; set; } = 0.001f;

    public float PixelsPerUnit { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Applied when the panel's texture is drawn, so fading does not repaint it.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool IsVisible => IsActiveAndEnabled && alpha > 0f;

    public int ContentVersion { get; private set; }

    public Matrix4x4 CanvasToWorld =>
        Matrix4x4.CreateTranslation(-Size.X * 0.5f, -Size.Y * 0.5f, 0f)
        * Matrix4x4.CreateScale(MetersPerUnit)
        * Transform.LocalToWorldMatrix;

    public int ElementCount => elements.Count;

    public CanvasDrawCommand GetElement(int index) => elements[index];

    /// <summary>Adds a filled rectangle; returns its index for later changes.</summary>
    public int AddImage(Vector2 position, Vector2 size, Color color, Texture? texture = null)
    {
        elements.Add(new CanvasDrawCommand { Kind = CanvasDrawKind.Image, Position = position, Size = size, Color = color, Texture = texture });
        ContentVersion++;
        return elements.Count - 1;
    }

    public int AddText(Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        elements.Add(new CanvasDrawCommand
        {
            Kind = CanvasDrawKind.Text, Position = position, Size = size, Text = text, FontSize = fontSize, Color = color,
            Alignment = alignment, Wrap = true, Bold = bold,
        });
        ContentVersion++;
        return elements.Count - 1;
    }

    public void SetText(int index, string text)
    {
        if (elements[index].Text == text)
            return;
        elements[index] = elements[index] with { Text = text };
        ContentVersion++;
    }

    public void SetColor(int index, Color color)
    {
        if (elements[index].Color == color)
            return;
        elements[index] = elements[index] with { Color = color };
        ContentVersion++;
    }

    public void BuildDrawList(CanvasDrawList list)
    {
        list.Clear();
        foreach (var element in elements)
            list.Add(element);
    }

    protected override void OnEnable() => RenderRegistry.For(Host).AddCanvas(this);

    protected override void OnDisable() => RenderRegistry.For(Host).RemoveCanvas(this);
}
