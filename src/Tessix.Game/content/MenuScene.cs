using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Netcode;
using TessixLobby.Core;
using TessixLobby.Player;

namespace TessixLobby.Content;

/// <summary>
/// The menu scene, where the program starts: VRMain with its basic rig, the spectator with its headset rig,
/// and the place in front of the user where the menu window belongs.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const int BuildIndex = 0;

    /// <summary>Where the menu window sits: eye height, a comfortable reading distance ahead.</summary>
    public static readonly Vector3 UIRootPosition = new(0f, RigParts.EyeHeight, 3f);

    /// <summary>
    /// Registers the rig templates, the menu window's templates, the menu scene and one arena scene per shipped
    /// map; <paramref name="platform"/> is the build's headset platform, <paramref name="killLimit"/> the kill limit
    /// in DM and TDM of the matches this game hosts (the model's defaults when null).
    /// </summary>
    public static void Register(EngineHost host, VRPlatform platform, int? killLimit = null)
    {
        RigTemplates.Register(host.Templates);
        MenuWindow.RegisterTemplates(host.Templates);
        LobbyPlayerTemplate.Register(host.Templates);
        ArenaPlayerTemplate.Register(host.Templates);
        var maps = MapLibrary.LoadAll();
        var mapTiles = MapTiles.Register(host.Templates, maps);
        foreach (var map in maps)
            ArenaScene.Register(host, map);
        host.Scenes.Register(new SceneDefinition(Name, BuildIndex, _ => Build(host, platform, mapTiles, killLimit)));
    }

    private static void Build(EngineHost host, VRPlatform platform, IReadOnlyList<ObjectTemplate> mapTiles, int? killLimit)
    {
        RenderSettings.ClearColor = new Color(0.08f, 0.09f, 0.12f);
        RenderSettings.AmbientColor = new Color(0.35f, 0.35f, 0.4f);

        var vrMain = new SceneObject("VRMain").AddComponent<VRMain>();
        vrMain.VRPlatform = platform;
        vrMain.OvrBasicsTemplate = host.Templates.Find(OVRBasicsTemplate.Name);
        vrMain.GvrBasicsTemplate = host.Templates.Find(GvrBasicsTemplate.Name);

        // The spectator lives for the whole run (it is switched off in the arena), so it keeps the place of
        // the menu window with it; the copy a reloaded menu scene brings removes itself at start.
        var spectatorObject = new SceneObject("Spectator");
        spectatorObject.DontDestroyOnLoad();
        var uiRoot = new SceneObject("UIRoot");
        uiRoot.Transform.SetParent(spectatorObject.Transform, worldPositionStays: false);
        uiRoot.Transform.LocalPosition = UIRootPosition;
        // On a reload the spectator copy goes away at start: the menu window's place is the surviving one's.
        var survivingRoot = Spectator.Instance?.GetComponent<Spectator>()?.LobbyUIRoot;
        new SceneObject("LobbyMain").AddComponent<LobbyMain>().UIRootObj = survivingRoot?.SceneObject ?? uiRoot;

        var spectator = spectatorObject.AddComponent<Spectator>();
        spectator.LobbyUIRoot = uiRoot.Transform;
        spectator.VrParent = spectatorObject;
        spectator.OvrRootTemplate = host.Templates.Find(OVRRootTemplate.Name);
        spectator.GvrRootTemplate = host.Templates.Find(GvrSpectatorRootTemplate.Name);

        // The window starts before the game model, whose first state shows the window's main menu.
        MenuWindow.Build(host, mapTiles);
        if (Network.For(host) is not null)
        {
            var network = new SceneObject("NetworkController");
            network.AddComponent<Connection>();
            network.AddComponent<NetworkController>();
            network.DontDestroyOnLoad();
        }
        var model = new SceneObject("TessixGameModel").AddComponent<TessixGameModel>();
        model.DefaultMapPanelTemplate = mapTiles.Count > 0 ? mapTiles[0] : null;
        model.LobbyPlayerTemplate = host.Templates.Find(LobbyPlayerTemplate.Name);
        model.ArenaPlayerTemplate = host.Templates.Find(ArenaPlayerTemplate.Name);
        if (killLimit is { } limit)
        {
            model.DmKillsToWin = limit;
            model.TdmKillsToWin = limit;
        }

        Scenery();
        MenuRoom.Build();
    }

    private static void Scenery()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var floor = new SceneObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = MeshFactory.Plane(40f, 40f);
        floorRenderer.Material = new Material("Floor", new Color(0.22f, 0.24f, 0.28f));

        var pillarMesh = MeshFactory.Box(new Vector3(0.6f, 4f, 0.6f));
        var pillarMaterial = new Material("Pillar", new Color(0.35f, 0.38f, 0.45f));
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            var pillar = new SceneObject("Pillar");
            pillar.Transform.Position = Rotation.Rotate(Rotation.Euler(0f, angle, 0f), new Vector3(0f, 2f, 8f));
            var renderer = pillar.AddComponent<MeshRenderer>();
            renderer.Mesh = pillarMesh;
            renderer.Material = pillarMaterial;
        }

        var sign = new SceneObject("Sign");
        sign.Transform.Position = UIRootPosition + new Vector3(0f, 1.3f, 0.6f);
        var panel = sign.AddComponent<PanelCanvas>();
        panel.Size = new Vector2(1400f, 300f);
        panel.AddImage(Vector2.Zero, panel.Size, new Color(0.1f, 0.12f, 0.18f, 0.85f));
        panel.AddText(new Vector2(0f, 110f), new Vector2(1400f, 190f), "TESSIX", 150f, new Color(0.95f, 0.95f, 1f), bold: true);
        panel.AddText(new Vector2(0f, 10f), new Vector2(1400f, 90f), "F1: controls", 60f, new Color(0.75f, 0.8f, 0.9f));
    }
}
