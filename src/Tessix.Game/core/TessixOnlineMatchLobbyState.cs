using Tessix.Engine;
using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>In a room before a match: the match lobby, with a loading screen while the master changes the map.</summary>
public sealed class TessixOnlineMatchLobbyState : TessixBaseState
{
    private EngineHost? waitingHost;

    public override void InitState()
    {
        NetworkController.OnChangeScene += OnChangeMap;
        TessixLobbyManager.Instance?.NavigateToPanel("MatchLobby");
    }

    public override void FinishState()
    {
        NetworkController.OnChangeScene -= OnChangeMap;
        StopWaitingForMap();
    }

    public void OnChangeMap(string? sceneName)
    {
        var host = EngineHost.Current;
        var loaded = host.Scenes.LoadedScenes;
        if (loaded.Count > 0 && loaded[0].Name == sceneName)
            return;
        if (waitingHost is null)
        {
            waitingHost = host;
            host.Scenes.SceneLoaded += OnSceneLoaded;
        }
        TessixLobbyManager.Instance?.ToggleLoadingScreen(true, "Master is changing Map");
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => StopWaitingForMap();

    // Also on leaving: no loading screen of this state outlives it.
    private void StopWaitingForMap()
    {
        if (waitingHost is null)
            return;
        waitingHost.Scenes.SceneLoaded -= OnSceneLoaded;
        waitingHost = null;
        TessixLobbyManager.Instance?.ToggleLoadingScreen(false);
    }
}
