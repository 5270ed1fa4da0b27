namespace Tessix.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content never leaves a gap inside the viewport.</summary>
    Clamped,
}
