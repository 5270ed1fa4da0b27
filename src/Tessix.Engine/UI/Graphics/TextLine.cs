using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// One laid-out line of a <see cref="Text"/>: its characters, the index of its first character in the whole
/// text, the top-left corner of the line in the text's local space, and its width.
/// </summary>
public readonly record struct TextLine(string Characters, int StartIndex, Vector2 TopLeft, float Width);
