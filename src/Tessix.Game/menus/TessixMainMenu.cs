/*
 * Turns the first menu's buttons into game state changes or panel switches, and keeps the window's
 * shared back button hidden while this panel is shown.
 */
using Tessix.Engine;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>The panel "MainMenu": online, offline against bots, LAN. The back button is hidden here; close quits.</summary>
public sealed class TessixMainMenu : Behaviour
{
    private TessixPanel? panel;

    public void BtnOnlineClick() => TessixGameModel.Instance?.ChangeState(new TessixOnlineState());

    public void BtnOfflineClick() => TessixGameModel.Instance?.ChangeState(new TessixOfflineState());

    public void BtnLanClick() => TessixLobbyManager.Instance?.NavigateToPanel("LanMenu");

    protected override void Awake() => panel = GetComponent<TessixPanel>();

    /// <summary>
    /// NavigateToPanel switches the back button on before it activates the panel, so hiding it
    /// here, on each activation, has the last word.
    /// </summary>
    protected override void OnEnable() => TessixLobbyManager.Instance?.BtnBack?.SetActive(false);

    protected override void Start()
    {
        if (panel is null)
            return;
        panel.BackButtonClickedClbk = static () => { };
        panel.CloseWindowBtnClickedClbk = () => Host.Quit();
        TessixLobbyManager.Instance?.BtnBack?.SetActive(false);
    }
}
