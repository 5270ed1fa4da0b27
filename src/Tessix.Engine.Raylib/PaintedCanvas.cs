using Tessix.Engine.Rendering;
using Raylib_cs;

namespace Tessix.Engine.Raylib;

/// <summary>
/// What the painter made of a canvas's latest content, for the world renderer: either plain rectangles, drawn
/// straight into the scene each frame (a fade then costs no texture repaint), or a texture with the part of it
/// that holds anything, so that the empty rest of a large canvas is never drawn at all.
/// </summary>
internal sealed class PaintedCanvas
{
    public RenderTexture2D Target;

    public bool HasTarget;

    public int Width;

    public int Height;

    public int Version;

    public bool Painted;

    /// <summary>The content is only untextured rectangles, listed in <see cref="Rectangles"/>; no texture is used.</summary>
    public bool IsPlain;

    /// <summary>For a plain canvas: its rectangles back to front, in canvas units clipped to the canvas.</summary>
    public readonly List<CanvasDrawCommand> Rectangles = [];

    /// <summary>For a painted texture: the used part as texture coordinates (v = 0 at the bottom); empty when U0 ≥ U1.</summary>
    public float U0, V0, U1, V1;

    public bool IsEmpty => IsPlain ? Rectangles.Count == 0 : U0 >= U1 || V0 >= V1;
}
