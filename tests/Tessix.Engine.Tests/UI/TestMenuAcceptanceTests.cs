/*
 * Runs one long session on a menu made from an ObjectTemplate and compares two logs after each
 * step: the pointer and selection events that recorders write to scene.Events, and the callbacks
 * of the controls, written to actions. BuildMenu wires both logs, the constructor instantiates the
 * menu under the canvas, and Expect compares and empties them. The stages of the test depend on
 * each other, since selection, pointer position and scroll offset carry over from one to the next.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

/// <summary>
/// A small menu built from a template (a button, a toggle, a name field and a scrolling list of players)
/// driven only by injected pointer and key events, checking every event and its order.
/// </summary>
public sealed class TestMenuAcceptanceTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly List<string> actions = [];
    private readonly SceneObject menu;

    public TestMenuAcceptanceTests()
    {
        var template = new ObjectTemplate("TestMenu", BuildMenu);
        menu = scene.Host.Objects.Instantiate(template, scene.Canvas.Transform);
        // One frame lets the layout group and the size fitter work before the test reads any size;
        // the log is then emptied so that the test starts from nothing.
        scene.Step();
        scene.Events.Clear();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a wrong path throws here, while a
    /// missing component comes back as null and fails at its first use.
    /// </summary>
    private T Find<T>(string path) where T : class => menu.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    /// <summary>
    /// Positions are in canvas units from the centre, and the controls don't overlap: Name covers y
    /// from 20 to 60 and Players from −250 to −50, so a pointer over one can't hit another.
    /// </summary>
    private void BuildMenu(SceneObject root)
    {
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.StretchToParent();

        var play = Child(root, "Play", new Vector2(0f, 200f), new Vector2(200f, 50f));
        var playButton = play.AddComponent<Button>();
        playButton.TargetGraphic = play.AddComponent<Image>();
        playButton.OnClick.AddListener(() => actions.Add("play clicked"));
        Label(play, "Play");
        Record(play);

        var bots = Child(root, "Bots", new Vector2(0f, 120f), new Vector2(40f, 40f));
        var toggle = bots.AddComponent<Toggle>();
        toggle.TargetGraphic = bots.AddComponent<Image>();
        var check = Child(bots, "Check", Vector2.Zero, new Vector2(30f, 30f));
        toggle.Graphic = check.AddComponent<Image>();
        toggle.OnValueChanged.AddListener(on => actions.Add($"bots {on}"));
        Record(bots);

        var name = Child(root, "Name", new Vector2(0f, 40f), new Vector2(300f, 40f));
        var field = name.AddComponent<InputField>();
        field.TargetGraphic = name.AddComponent<Image>();
        field.TextComponent = Label(name, "");
        field.Placeholder = Label(name, "Enter a name...");
        // "Alexandra the Great" is cut after 12 characters, the space included, which leaves
        // "Alexandra th".
        field.CharacterLimit = 12;
        field.OnEndEdit.AddListener(text => actions.Add($"name {text}"));
        Record(name);

        var players = Child(root, "Players", new Vector2(0f, -150f), new Vector2(300f, 200f));
        players.AddComponent<Image>();
        var scroll = players.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        Record(players);
        var content = Child(players, "Content", Vector2.Zero, Vector2.Zero);
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        contentRect.AnchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>();
        // The fitter supplies the height left at zero above: six rows of 50 make 300, so the
        // 200-high list can scroll by 100.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = contentRect;
        for (var i = 0; i < 6; i++)
        {
            var row = Child(content, $"Row{i}", Vector2.Zero, new Vector2(300f, 50f));
            var rowButton = row.AddComponent<Button>();
            rowButton.TargetGraphic = row.AddComponent<Image>();
            // A for loop has one i that all its lambdas would share, and each would report 6 after
            // the loop; the copy gives every row its own number.
            var index = i;
            rowButton.OnClick.AddListener(() => actions.Add($"row {index} clicked"));
            // Only the two rows that the test selects or presses write to the log; a recorder on
            // the others would add entries to the expected lists.
            if (i is 0 or 2)
                Record(row);
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        var rect = node.AddComponent<RectTransform>();
        // Parenting comes before size and position because both are relative to the parent's
        // rectangle. The parent therefore needs its RectTransform already.
        rect.SetParent(parent.GetComponent<RectTransform>());
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    private static Text Label(SceneObject parent, string value)
    {
        var label = Child(parent, "Text", Vector2.Zero, Vector2.Zero);
        label.GetComponent<RectTransform>()!.StretchToParent();
        var text = label.AddComponent<Text>();
        text.Value = value;
        // The label covers the whole control, so it is taken out of raycasts to leave the pointer
        // to the image beneath.
        text.RaycastTarget = false;
        return text;
    }

    private void Record(SceneObject target) => scene.Record(target);

    /// <summary>
    /// Both lists must match in full and in order, so an unexpected extra entry fails too; leaving
    /// out expectedActions means that no callback may have run. Clearing at the end limits the next
    /// call to what happens after this one.
    /// </summary>
    private void Expect(string[] events, params string[] expectedActions)
    {
        Assert.Equal(events, scene.Events);
        Assert.Equal(expectedActions, actions);
        scene.Events.Clear();
        actions.Clear();
    }

    [Fact]
    public void TheMenuIsDrivenByPointerAndKeyEventsInOrder()
    {
        var play = Find<Button>("Play");
        var bots = Find<Toggle>("Bots");
        var name = Find<InputField>("Name");
        var players = Find<ScrollRect>("Players");
        var content = players.Content!;
        Assert.Equal(300f, content.Size.Y);

        // Hover and click the button.
        scene.MoveTo(play);
        scene.Press();
        scene.Release();
        Expect(["Play:Enter", "Play:Select", "Play:Down", "Play:Up", "Play:Click1"], "play clicked");

        // The toggle: the press moves the selection to it, the click turns it on.
        scene.Click(bots);
        Expect(["Play:Exit", "Bots:Enter", "Play:Deselect", "Bots:Select", "Bots:Down", "Bots:Up", "Bots:Click1"], "bots True");
        Assert.True(bots.IsOn);
        Assert.True(bots.Graphic!.Enabled);

        // The name field: selecting it starts the edit; typing stops at the limit; Return ends the edit.
        scene.Click(name);
        // The empty action list matters here: selecting the field must not report an end of edit.
        Expect(["Bots:Exit", "Name:Enter", "Bots:Deselect", "Name:Select", "Name:Down", "Name:Up", "Name:Click1"]);
        Assert.True(name.IsFocused);
        Assert.True(name.Placeholder!.Enabled);
        scene.Input.Type("Alexandra the Great");
        scene.Step();
        Assert.Equal("Alexandra th", name.Text);
        Assert.Equal("Alexandra th", name.TextComponent!.Value);
        Assert.False(name.Placeholder.Enabled);
        // Backspace takes the "h" from "Alexandra th", so Return reports "Alexandra t". Each key
        // gets its own frame.
        scene.Input.PressKey(EditKey.Backspace);
        scene.Step();
        scene.Input.PressKey(EditKey.Return);
        scene.Step();
        Expect([], "name Alexandra t");

        // Keys: down to the first row of the list, submit it, cancel on it.
        scene.Input.PressAxis("Vertical", -1f);
        scene.Step();
        // The axis goes back to rest first, so that a held direction can't move the selection away
        // from Row0 before the submit.
        scene.Input.SetAxis("Vertical", 0f);
        scene.Input.PressButton("Submit");
        scene.Step();
        scene.Input.PressButton("Cancel");
        scene.Step();
        Expect(["Name:Deselect", "Row0:Select", "Name:MoveDown", "Row0:Submit", "Row0:Cancel"], "row 0 clicked");

        // The wheel over the list scrolls it down one step.
        var row2 = content.Transform.GetChild(2).SceneObject.GetComponent<Button>()!;
        scene.MoveTo(row2);
        scene.Input.Scroll(new Vector2(0f, -1f));
        scene.Step();
        // The pointer has rested on Name since the click. Entering a row also enters the list
        // around it, the inner object first.
        Expect(["Name:Exit", "Row2:Enter", "Players:Enter"]);
        Assert.Equal(players.ScrollSensitivity, content.AnchoredPosition.Y, 3);

        // A drag that starts on a row scrolls the list and clicks nothing; the row hears its press end.
        var start = scene.ScreenPointOf(row2);
        scene.MoveTo(start);
        scene.Press();
        scene.MoveTo(start + new Vector2(0f, 15f));
        scene.MoveTo(start + new Vector2(0f, 45f));
        scene.Release();
        // Enter and Exit are left out, as rows pass under the pointer during a drag; what remains
        // must hold Row2:Up but no Row2:Click1.
        Assert.Equal(["Row0:Deselect", "Row2:Select", "Row2:Down", "Row2:Up"], scene.Events.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit")));
        Assert.Empty(actions);
        Assert.True(content.AnchoredPosition.Y > players.ScrollSensitivity + 10f, $"content at {content.AnchoredPosition.Y}");
        Assert.False(players.Dragging);
    }
}
