/*
 * Checks two lobby controls without a full game, and then long player names in a real lobby of two
 * players. The control tests make a bare engine host, enter it and build their widgets with
 * MenuUi. Dropdown() builds the list with its items, while the fitting test measures a single
 * text. The last test uses a GameRig instead, because a name has to travel from one game to the
 * other before it is shown.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Content;
using TessixLobby.Menus;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Lobby;

public sealed class LobbyControlsTests
{
    /// <summary>
    /// A fresh preferences file for each host keeps one test's saved values out of another's.
    /// </summary>
    private static EngineHost Host() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });

    /// <summary>
    /// The scene objects are made without naming a host, so the caller must have entered one first.
    /// The step before returning lets the dropdown take its default item.
    /// </summary>
    private static (TessixDropdown Dropdown, List<string> Raised, SceneObject Sibling) Dropdown(EngineHost host)
    {
        var parent = new SceneObject("Parent");
        parent.AddComponent<RectTransform>();
        var root = MenuUi.Button(parent, "Dropdown", Vector2.Zero, new Vector2(300f, 70f), "", () => { }).SceneObject;
        // Made after the dropdown, so it starts as the later sibling; the dropdown has to move to
        // end up above it.
        var sibling = MenuUi.Rect(parent, "Below", Vector2.Zero, new Vector2(10f, 10f)).SceneObject;
        var list = MenuUi.Rect(root, "Items", Vector2.Zero, new Vector2(300f, 140f)).SceneObject;
        var items = new List<TessixDropdownItem>();
        // Two items share the key TDM so that a lookup has to choose between them.
        foreach (var (key, label) in new[] { ("DM", "Deathmatch"), ("TDM", "Team DM"), ("TDM", "Teams") })
        {
            var entry = MenuUi.Button(list, key, Vector2.Zero, new Vector2(300f, 70f), "", () => { });
            var item = entry.SceneObject.AddComponent<TessixDropdownItem>();
            item.Configure(key, label);
            items.Add(item);
        }
        var dropdown = root.AddComponent<TessixDropdown>();
        dropdown.Panel = list;
        dropdown.DefaultItem = items[0];
        var raised = new List<string>();
        // Listens before the first step, so an event raised by the default selection would be
        // recorded too.
        dropdown.OnItemSelected.AddListener(raised.Add);
        host.Step(1f / 60f);
        return (dropdown, raised, sibling);
    }

    /// <summary>
    /// Takes the first text found below the dropdown, which has to be the button's own label and
    /// not that of a list item.
    /// </summary>
    private static string Caption(TessixDropdown dropdown) => dropdown.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void A_dropdown_selects_by_key_from_code_silently_and_by_click_with_its_event()
    {
        using var host = Host();
        using var _ = host.Enter();
        var (dropdown, raised, sibling) = Dropdown(host);
        Assert.Equal(("DM", "Deathmatch", false), (dropdown.SelectedItemKey, Caption(dropdown), dropdown.Panel!.ActiveSelf));

        // Of two items with one key the last wins; an unknown key is kept but shows nothing new.
        dropdown.SelectByKey("TDM");
        Assert.Equal("Teams", Caption(dropdown));
        dropdown.SelectByKey("CTF");
        Assert.Equal(("CTF", "Teams"), (dropdown.SelectedItemKey, Caption(dropdown)));
        Assert.Null(dropdown.GetItemByKey("CTF"));
        // Covers the default item and both SelectByKey calls: none of them may raise the event.
        Assert.Empty(raised);

        dropdown.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(dropdown.Panel.ActiveSelf);
        Assert.True(dropdown.Transform.GetSiblingIndex() > sibling.Transform.GetSiblingIndex(), "an open list draws above its siblings");
        // The selection is CTF at this point, so clicking DM is a real change: it raises the event
        // once, restores the caption and closes the list.
        dropdown.GetItemByKey("DM")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["DM"], raised);
        Assert.Equal(("DM", "Deathmatch", false), (dropdown.SelectedItemKey, Caption(dropdown), dropdown.Panel.ActiveSelf));
    }

    /// <summary>
    /// A null expected text means that the name must be cut, and the checks after the early return
    /// then describe the cut instead of spelling it out.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Bartholomew Maximilian Alexander of the Long Name", null)]
    public void A_name_is_cut_cleanly_to_its_row(string name, string? expected)
    {
        using var host = Host();
        using var _ = host.Enter();
        var parent = new SceneObject("Row");
        parent.AddComponent<RectTransform>();
        var text = MenuUi.Text(parent, "Name", Vector2.Zero, new Vector2(496f, 56f), "", 38f, TextAnchor.MiddleLeft);
        text.Wrap = false;
        var shown = TextFitting.Fit(text, name);
        if (expected is not null)
        {
            Assert.Equal(expected, shown);
            return;
        }
        Assert.EndsWith("...", shown);
        // Dropping the three dots must leave an unchanged beginning of the name.
        Assert.StartsWith(shown[..^3], name);
        Assert.DoesNotContain(" ...", shown);
        Assert.True(text.EffectiveMetrics.MeasureWidth(shown, text.FontSize) <= 496f);
        // shown.Length - 2 is one character more than was kept: with 10 kept, shown is 13 long and
        // this tries 11. That must be too wide, or the cut came too early.
        Assert.True(text.EffectiveMetrics.MeasureWidth(name[..(shown.Length - 2)] + "...", text.FontSize) > 496f, "no longer cut would fit");
    }

    // As long as the headset account allows.
    private const string LongName = "Bartholomew Maximilian W";

    [Fact]
    public void A_long_headset_name_is_shown_cut_in_every_row()
    {
        using var rig = new GameRig();
        var a = rig.AddGame("a", LongName);
        var b = rig.AddGame("b");
        rig.MeetInLobby(a, b);
        // The full name reaches the other game's row and the match settings; the cut applies to
        // the displayed text alone.
        Assert.Equal(LongName, RowOf(b, a).PlayerInfo.Name);
        Assert.Equal(LongName, Model(b).MatchSettings.MasterName);
        // The owner of the name is a viewer too, so the row is checked on both sides.
        foreach (var viewer in new[] { a, b })
        {
            var shown = Shown(viewer, RowOf(viewer, a)).Name;
            Assert.EndsWith("...", shown);
            Assert.StartsWith(shown[..^3], LongName);
        }
    }
}
