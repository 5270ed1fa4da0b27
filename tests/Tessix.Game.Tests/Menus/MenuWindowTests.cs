/*
 * Checks the menu window and its parts one by one: shared buttons, loading screen, server rows,
 * music, pop-ups and the UIFader. Each test starts one game without a room server and works on its
 * live window, or on small scene objects that it builds inside In. Where an effect needs frames to
 * show, the test steps the rig between the action and the check.
 */
using Tessix.Engine.UI;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using TessixLobby.Menus;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Menus;

public sealed class MenuWindowTests
{
    [Fact]
    public void Shared_buttons_follow_the_panel_and_the_loading_screen_gives_the_panel_back_without_its_message()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        var window = Window(game);
        Assert.True(window.MusicPlaying && window.BgmMusic!.IsPlaying, "the window starts its music");
        Assert.False(IsShown(game, "BtnBack"));
        Click(game, "BtnSettings");
        rig.Step();
        Assert.Equal("Settings", ActivePanel(game));
        Assert.True(IsShown(game, "BtnBack"));
        Assert.Equal("Back", In(game, () => window.BtnBack!.GetComponentInChildren<Text>()!.Value));

        // An unknown name hides every panel but keeps the active one and the title.
        In(game, () => { window.NavigateToPanel("NoSuchPanel"); return 0; });
        // The active panel is still remembered although it is hidden, so ActivePanel alone does
        // not tell what the player sees; IsShown does.
        Assert.Equal("Settings", ActivePanel(game));
        Assert.Equal("Settings", window.MainTitle!.Value);
        Assert.False(IsShown(game, "Settings"));

        // This panel is opened by its name. Its Create and Join buttons can be clicked but must
        // leave the panel as it is.
        In(game, () => { window.NavigateToPanel("LanMenu"); return 0; });
        rig.Step();
        Click(game, "BtnCreate");
        Click(game, "BtnJoin");
        Assert.Equal("LanMenu", ActivePanel(game));
        Click(game, "BtnBack");
        Assert.Equal("MainMenu", ActivePanel(game));

        var cancelled = 0;
        In(game, () => { window.ToggleLoadingScreen(true, "Waiting", () => cancelled++); return 0; });
        // The cancel button appears a frame after its action is set, so the click below needs this
        // step.
        rig.Step();
        Assert.False(IsShown(game, "MainMenu"));
        Click(game, "BtnCancel");
        // The click runs the callback once; the loading screen is closed by the separate call that
        // follows.
        Assert.Equal(1, cancelled);
        In(game, () => { window.ToggleLoadingScreen(false); return 0; });
        rig.Step();
        Assert.True(IsShown(game, "MainMenu"));
        var screen = window.LoadingScreen!.GetComponent<TessixLoadingScreen>()!;
        // The old callback must be dropped, or a cancel on a later loading screen could run it
        // again.
        Assert.Null(screen.OnCancelClicked);
        Assert.Equal("", screen.SecondaryTextValue);
    }

    /// <summary>
    /// The title is the map followed by the master in brackets, and the count is players over the
    /// room's limit of 6. With both properties missing the two gaps stay empty, which gives " ()"
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Courtyard", "Alice", 2, "Courtyard (Alice)", "2/6")]
    [InlineData(null, null, 1, " ()", "1/6")]
    public void A_server_row_shows_map_master_and_players(string? map, string? master, int players, string title, string count)
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        var properties = new PropertyTable();
        if (map is not null)
            properties["MapName"] = map;
        if (master is not null)
            properties["MasterName"] = master;
        var row = In(game, () =>
        {
            // Builds a row by hand with just the two texts that SetMatchInfo is checked for, so no
            // server or list is needed.
            var panel = new Tessix.Engine.SceneObject("Row").AddComponent<TessixServerPanel>();
            panel.ServerName = panel.SceneObject.AddComponent<Text>();
            panel.ServerPlayers = new Tessix.Engine.SceneObject("Players").AddComponent<Text>();
            panel.SetMatchInfo(new RoomInfo("room", players, 6, true, properties));
            return panel;
        });
        Assert.Equal((title, count), (row.ServerName!.Value, row.ServerPlayers!.Value));
    }

    [Fact]
    public void The_spectator_coming_back_recentres_and_shows_the_window_without_raising_its_loading_screen()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        var window = Window(game);
        var spectator = In(game, () => TessixLobby.Player.Spectator.Instance!);
        // The point to which the window has to return; its position is compared at the end.
        var uiRoot = In(game, () => spectator.GetComponent<TessixLobby.Player.Spectator>()!.LobbyUIRoot!);

        // What the arena does to the menus while the local player plays.
        In(game, () =>
        {
            spectator.SetActive(false);
            window.ToggleVisibility(false);
            window.ToggleBgMusic(false);
            // Moving the window 5 units away makes the distance check below meaningful: a window
            // that was never recentred would fail it.
            window.Transform.Position += new System.Numerics.Vector3(5f, 0f, 0f);
            return 0;
        });
        rig.Step();
        Assert.False(IsShown(game, "MainMenu"));

        // Reactivating the spectator is the only action here, so position, visibility and music
        // must all be restored by it.
        In(game, () => { spectator.SetActive(true); return 0; });
        rig.Step();

        // The small tolerance allows for float rounding.
        Assert.True(System.Numerics.Vector3.Distance(uiRoot.Position, window.Transform.Position) < 1e-4f, "window back at the UI root");
        Assert.True(IsShown(game, "MainMenu"));
        Assert.False(window.LoadingScreen!.ActiveInHierarchy, "showing the window raised no loading screen");
        Assert.True(window.MusicPlaying);
    }

    [Fact]
    public void A_fader_without_fade_in_speed_is_fully_visible_after_one_frame()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        // A speed of 0 stands for "at once". Alpha raised by speed times frame time would stay at
        // 0 for ever, so this case needs its own handling.
        var fader = Fader(game, fadeInSpeed: 0f);
        rig.Step();
        In(game, () => { fader.StartFadeIn(); return 0; });
        rig.Steps(2);
        Assert.True(fader.Visible);
        Assert.Equal(1f, fader.GroupToFade!.Alpha);
    }

    [Fact]
    public void A_flash_cut_short_by_hiding_the_fader_stays_hidden()
    {
        // The damage flash under a last hit must not come back over the death fade or the game-over scoreboard.
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        var fader = Fader(game, fadeInSpeed: 2f);
        rig.Step();
        // The second flash starts while the first is still running, so hiding the fader has to end
        // both.
        In(game, () => { fader.Flash(); fader.Flash(); return 0; });
        rig.Steps(5);
        // An alpha strictly between 0 and 1 proves that the flash is still under way when it is
        // cut short.
        Assert.InRange(fader.GroupToFade!.Alpha, 0.01f, 0.99f);
        In(game, () => { fader.SetInvisible(); return 0; });
        // Thirty more frames give a flash that had survived the chance to raise the alpha again.
        rig.Steps(30);
        Assert.Equal(0f, fader.GroupToFade.Alpha);
        Assert.False(fader.Visible);
    }

    /// <summary>
    /// Builds a fader apart from the menu panels. Its group and speed are set in the same In call,
    /// before the next frame is stepped.
    /// </summary>
    private static UIFader Fader(Tessix.Engine.EngineHost game, float fadeInSpeed) => In(game, () =>
    {
        var node = new Tessix.Engine.SceneObject("Fader");
        var fader = node.AddComponent<UIFader>();
        fader.GroupToFade = node.AddComponent<CanvasGroup>();
        fader.FadeInSpeed = fadeInSpeed;
        return fader;
    });

    [Fact]
    public void A_click_outside_a_pop_up_closes_it_and_opening_it_brings_its_background_back()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        var (popUp, background) = In(game, () =>
        {
            var parent = Window(game).Panels[0].SceneObject;
            var node = new Tessix.Engine.SceneObject("PopUp");
            // The parent is set before MenuVisibilityCtrl is added, because the control places its
            // background next to the pop-up under that parent. The background already exists when
            // AddComponent returns.
            node.AddComponent<RectTransform>().SetParent(parent.GetComponent<RectTransform>());
            var control = node.AddComponent<MenuVisibilityCtrl>();
            return (node, control.InvisibleBG!);
        });
        Assert.False(popUp.ActiveSelf);
        // The background sits directly before the pop-up among its siblings, for example 3 and 4.
        // Later siblings are drawn on top, so it catches only clicks that miss the pop-up.
        Assert.Equal(popUp.Transform.GetSiblingIndex() - 1, background.Transform.GetSiblingIndex());
        popUp.SetActive(true);
        Assert.True(background.ActiveSelf);
        // Calls the click handler directly, so the test does not depend on screen positions.
        In(game, () => { background.GetComponent<InvisibleBGCtrl>()!.OnPointerClick(new PointerEventData(Tessix.Engine.UI.EventSystem.Current!)); return 0; });
        Assert.False(popUp.ActiveSelf);
        Assert.False(background.ActiveSelf);
    }
}
