using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Netcode;
using TessixLobby.Menus;

namespace TessixLobby.Content;

/// <summary>
/// The networked lobby player: one row of the match lobby with its network view, a layout for the local player
/// (colour button, name, join button) and one for the others (colour, name, ready state).
/// </summary>
public static class LobbyPlayerTemplate
{
    public const string Name = "LobbyPlayer";

    public static readonly Vector2 RowSize = new(800f, 70f);

    private static readonly Vector2 SwatchPosition = new(-355f, 0f);
    private static readonly Vector2 SwatchSize = new(70f, 54f);
    private static readonly Vector2 NamePosition = new(-40f, 0f);
    private static readonly Vector2 NameSize = new(520f, 56f);
    private static readonly Vector2 StatePosition = new(300f, 0f);
    private static readonly Vector2 StateSize = new(180f, 56f);

    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(Name))
            templates.Register(Name, Build);
    }

    private static void Build(SceneObject root)
    {
        root.Name = Name;
        root.AddComponent<RectTransform>().SizeDelta = RowSize;
        var background = root.AddComponent<Image>();
        background.Color = MenuUi.PanelColor;
        var view = root.AddComponent<NetworkView>();
        var player = root.AddComponent<TessixLobbyPlayer>();
        player.NetworkView = view;
        player.PlayerPanelImage = background;

        var local = MenuUi.Fill(root, "LocalPlayer").SceneObject;
        var colorButton = MenuUi.Button(local, "BtnColor", SwatchPosition, SwatchSize, "", player.BtnColorClick, color: Color.White);
        player.BtnColor = (Image)colorButton.TargetGraphic!;
        // Shown like the other rows' names: no field's box, no hover, no caret, since it cannot be edited.
        var nameField = MenuUi.Image(local, "TxtPlayerName", NamePosition, NameSize, Color.Clear);
        nameField.RaycastTarget = false;
        var nameText = MenuUi.Text(nameField.SceneObject, "Text", Vector2.Zero, NameSize - new Vector2(24f, 0f), "", 38f, TextAnchor.MiddleLeft);
        nameText.Wrap = false;
        var input = nameField.SceneObject.AddComponent<InputField>();
        input.TargetGraphic = nameField;
        input.TextComponent = nameText;
        // The name is the one the master handed out; nothing sends an edited one.
        input.ReadOnly = true;
        input.Interactable = false;
        player.TxtPlayerName = input;
        var join = MenuUi.Button(local, "BtnJoin", StatePosition, StateSize, "Join", player.BtnJoinClick, 38f);
        player.BtnJoin = join.GetComponentInChildren<Text>(includeInactive: true);
        player.LocalPlayer = local;

        var remote = MenuUi.Fill(root, "RemotePlayer").SceneObject;
        player.LblColor = MenuUi.Image(remote, "LblColor", SwatchPosition, SwatchSize, Color.White);
        var remoteName = MenuUi.Text(remote, "LblPlayerName", NamePosition, NameSize - new Vector2(24f, 0f), "", 38f, TextAnchor.MiddleLeft);
        remoteName.Wrap = false;
        player.LblPlayerName = remoteName;
        player.LblPlayerState = MenuUi.Text(remote, "LblPlayerState", StatePosition, StateSize, "Waiting...", 36f, color: MenuUi.DimTextColor);
        player.RemotePlayer = remote;
        remote.SetActive(false);
    }
}
