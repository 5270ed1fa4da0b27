/*
 * Checks a map change made in the lobby with two games: the master a picks another map, and b must
 * load the same scene and keep its rows, names and map label. The test calls a's menu handlers
 * directly, then steps the rig until b has caught up, because b learns of the change through the
 * network. A scene handler on b records what Loading reads at the moment b's scene loads.
 */
using Tessix.Engine;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Menus;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Lobby;

public sealed class LobbyMapChangeTests : IDisposable
{
    private readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Null means the loading screen is inactive, so the same helper serves both to read the text
    /// and to wait until the screen has gone.
    /// </summary>
    private static string? Loading(EngineHost host) => In(host, () =>
    {
        var screen = TessixLobbyManager.Instance!.LoadingScreen!;
        return screen.ActiveSelf ? screen.GetComponent<TessixLoadingScreen>()!.SecondaryTextValue : null;
    });

    [Fact]
    public void The_master_changes_the_map_from_the_lobby_and_the_others_follow_with_their_rows()
    {
        var a = rig.AddGame("a");
        var b = rig.AddGame("b");
        rig.MeetInLobby(a, b);
        var first = a.Scenes.ActiveScene.Name;
        // The scene is there at the end of the frame the master's word arrives in: look at the loading screen then.
        var shownWhileLoading = new List<string?>();
        // Subscribed before the change, so the load cannot be missed. The list must end with a
        // single entry, which also shows that b loads one scene and not two.
        b.Scenes.SceneLoaded += (_, _) => shownWhileLoading.Add(Loading(b));
        Assert.Equal(first, b.Scenes.ActiveScene.Name);

        In(a, () => LobbyOf(a).BtnMapSelectClicked());
        Assert.Equal("MapSelectMenu", ActivePanel(a));
        rig.Steps(2);
        var maps = In(a, () => TessixLobbyManager.Instance!.GetComponentInChildren<TessixMapSelectPanel>()!);
        // The tile must lead to a different scene; with the current one, the wait on b's scene
        // name could be met before anything had happened.
        var other = In(a, () => maps.MapPanels.First(tile => tile.SceneName != first));
        In(a, () => { other.BtnClicked(); maps.BtnApplyClicked(); });
        Assert.Equal("MatchLobby", ActivePanel(a));

        rig.StepUntil(() => b.Scenes.ActiveScene.Name == other.SceneName && Loading(b) is null, "b follows into the new scene");
        Assert.Equal(["Master is changing Map"], shownWhileLoading);
        rig.StepUntil(() => Model(b).MatchSettings.MapName == other.MapName, "the map name reaches b");
        Assert.Equal(other.SceneName, a.Scenes.ActiveScene.Name);
        // Ten more frames let a late or duplicate row turn up before the count. Destroyed rows are
        // filtered out, so two live rows must remain in each game.
        rig.Steps(10);
        Assert.All(new[] { a, b }, g => Assert.Equal(2, Rows(g).Count(r => !r.IsDestroyed)));
        Assert.Equal("John", Shown(a, RowOf(a, b)).Name);
        Assert.Equal(other.MapName, In(b, () => LobbyOf(b).LblMapName!.Value));
    }
}
