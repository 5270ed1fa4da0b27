/*
 * Turns the three buttons of the online menu into new states of the game model; a click does
 * nothing while no model exists. Awake finds the panel, and Start then gives its back button a
 * handler that shows the main menu before it disconnects.
 */
using Tessix.Engine;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>The panel "OnlineMenu": quick match, create a match, find a match; back disconnects.</summary>
public sealed class TessixOnlineMenu : Behaviour
{
    private TessixPanel? panel;

    public void BtnQuickMatch() => TessixGameModel.Instance?.ChangeState(new TessixQuickMatchState());

    public void BtnCreateMatch() => TessixGameModel.Instance?.ChangeState(new TessixConfigureMatchState(true));

    public void BtnFindMatch() => TessixGameModel.Instance?.ChangeState(new TessixServerSelectState());

    protected override void Awake() => panel = GetComponent<TessixPanel>();

    protected override void Start()
    {
        if (panel is null)
            return;
        panel.BackButtonClickedClbk = static () =>
        {
            TessixLobbyManager.Instance?.NavigateToPanel("MainMenu");
            NetworkController.Instance?.Disconnect();
        };
    }
}
