namespace Tessix.Engine.UI;

/// <summary>Which scene geometry in front of a canvas keeps a pointer ray from reaching its graphics.</summary>
public enum BlockingObjects
{
    None,
    TwoD,
    ThreeD,
    All,
}
