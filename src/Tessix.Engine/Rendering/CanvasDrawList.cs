/*
 * Gathers the commands for one redraw of a canvas in the order they are added.
 * PanelCanvas.BuildDrawList clears the list before refilling it, so one instance can serve redraw
 * after redraw.
 */
using Tessix.Engine.UI;
using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>What a canvas paints, back to front. Reused between redraws, so building one does not allocate.</summary>
public sealed class CanvasDrawList
{
    private readonly List<CanvasDrawCommand> commands = [];

    /// <summary>
    /// A live view, not a copy: the next Clear or Add shows through it, so finish reading before
    /// refilling.
    /// </summary>
    public IReadOnlyList<CanvasDrawCommand> Commands => commands;

    public void Clear() => commands.Clear();

    public void Add(in CanvasDrawCommand command) => commands.Add(command);

    /// <summary>
    /// Text stays null and FontSize 0 here, so check Kind before reading them.
    /// </summary>
    public void AddImage(Vector2 position, Vector2 size, Color color, Texture? texture = null, bool preserveAspect = false) =>
        commands.Add(new CanvasDrawCommand
        {
            Kind = CanvasDrawKind.Image, Position = position, Size = size, Color = color, Texture = texture, PreserveAspect = preserveAspect,
        });

    public void AddText(Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = true, bool bold = false) =>
        commands.Add(new CanvasDrawCommand
        {
            Kind = CanvasDrawKind.Text, Position = position, Size = size, Text = text, FontSize = fontSize, Color = color,
            Alignment = alignment, Wrap = wrap, Bold = bold,
        });
}
