using Tessix.Engine.UI;
using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// One thing to paint on a canvas. Rectangles are in canvas units from the canvas's bottom-left corner,
/// y up; <see cref="Color"/> already carries every canvas-group alpha above the graphic.
/// </summary>
public readonly record struct CanvasDrawCommand
{
    public CanvasDrawKind Kind { get; init; }

    /// <summary>Bottom-left corner.</summary>
    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    public Color Color { get; init; }

    public Texture? Texture { get; init; }

    /// <summary>Keep the texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; init; }

    public string? Text { get; init; }

    /// <summary>Text height in canvas units.</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    public bool Wrap { get; init; }

    public bool Bold { get; init; }
}
