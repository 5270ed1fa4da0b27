namespace Tessix.Engine.UI;

/// <summary>Overrides the size a layout group gives this object; a negative value leaves that size unset.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Layout groups skip this object and leave it where it is.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}
