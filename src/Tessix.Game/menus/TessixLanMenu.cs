using Tessix.Engine;

namespace TessixLobby.Menus;

/// <summary>The panel "LanMenu": LAN play is not defined, so its buttons do nothing; back returns to the main menu.</summary>
public sealed class TessixLanMenu : Behaviour
{
    private TessixPanel? panel;

    public void BtnCreateClick()
    {
    }

    public void BtnJoinClick()
    {
    }

    protected override void Awake() => panel = GetComponent<TessixPanel>();

    protected override void Start()
    {
        if (panel is not null)
            panel.BackButtonClickedClbk = static () => TessixLobbyManager.Instance?.NavigateToPanel("MainMenu");
    }
}
