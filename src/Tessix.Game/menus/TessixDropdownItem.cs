using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>One entry of a <see cref="TessixDropdown"/>: the key it selects, its caption and an optional swatch.</summary>
public sealed class TessixDropdownItem : Behaviour
{
    private string? key;
    private string? label;
    private Image? image;

    public string? Key => key;

    public string? Label => label;

    public Image? Image => image;

    /// <summary>The builder's values.</summary>
    public void Configure(string? itemKey, string? itemLabel, Image? itemImage = null)
    {
        key = itemKey;
        label = itemLabel;
        image = itemImage;
    }

    protected override void Start()
    {
        if (GetComponentInChildren<Text>(includeInactive: true) is { } caption)
            caption.Value = label ?? "";
    }
}
