using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>A map tile of the map selection: the map's names, its preview, and a selected and an unselected look.</summary>
public sealed class TessixMapPanel : Behaviour
{
    public Action<TessixMapPanel>? MapPanelClicked { get; set; }

    public string? MapName { get; set; }

    public string? SceneName { get; set; }

    public Sprite? ScreenShot { get; set; }

    public Image? ToggleSelected { get; set; }

    public Image? ToggleUnselected { get; set; }

    public TessixMapInfo MapInfo => new(MapName, SceneName, ScreenShot?.Name);

    public void BtnClicked() => MapPanelClicked?.Invoke(this);

    public void SetActive(bool active)
    {
        ToggleSelected?.SceneObject.SetActive(active);
        ToggleUnselected?.SceneObject.SetActive(!active);
    }
}
