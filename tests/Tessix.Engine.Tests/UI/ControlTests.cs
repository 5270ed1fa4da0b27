/*
 * Exercises Toggle and InputField through simulated input on a UiScene instead of calling their
 * handlers. The two Create helpers build each control from images and rects on the canvas and wire
 * its parts together. Tests then click, type or press keys on scene.Input and, for typed input,
 * call scene.Step so the event system delivers it. Results are read from the control's state and
 * from lists or counters filled by listeners, which must be added before the input they record.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    private Toggle CreateToggle(string name, Vector2 position)
    {
        var background = scene.CreateImage(name, scene.Canvas, position, new Vector2(40f, 40f));
        // The check is a child of the background that carries the Toggle, so a hit on it has to
        // travel up to reach the control.
        var check = scene.CreateImage(name + "Check", background, Vector2.Zero, new Vector2(30f, 30f));
        var toggle = background.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        return toggle;
    }

    private InputField CreateInputField(string name, Vector2 position, int limit = 0)
    {
        var box = scene.CreateImage(name, scene.Canvas, position, new Vector2(300f, 40f));
        var label = scene.CreateRect(name + "Text", box, Vector2.Zero, new Vector2(280f, 30f)).SceneObject.AddComponent<Text>();
        // Keeps the label out of raycasts, so hits land on the box, whose object holds the
        // InputField.
        label.RaycastTarget = false;
        var field = box.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = label;
        // A limit of 0 leaves the length open, as the tests that use the default rely on.
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void AToggleFlipsOnClickAndSubmitAndReportsEachChange()
    {
        var toggle = CreateToggle("Bots", Vector2.Zero);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        Assert.False(toggle.Graphic!.Enabled);

        scene.Click(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);

        // The click left the toggle selected, so Submit goes to it without a pointer.
        scene.Input.PressButton("Submit");
        scene.Step();
        Assert.False(toggle.IsOn);

        // The graphic follows the new state, but the listener is not called, so the list keeps its
        // two earlier entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], changes);
        Assert.True(toggle.Graphic.Enabled);
    }

    [Fact]
    public void AClickOnTheToggleCheckmarkStillReachesTheToggle()
    {
        var toggle = CreateToggle("Bots", Vector2.Zero);
        toggle.IsOn = true;

        scene.Click(toggle.Graphic!);

        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextUpToItsLimit()
    {
        var field = CreateInputField("Name", Vector2.Zero, limit: 8);
        var values = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        scene.Click(field);
        Assert.True(field.IsFocused);
        scene.Input.Type("Player");
        scene.Step();
        // "Player" uses 6 of the 8 characters, so only "On" still fits. Each step reports one
        // change for the text typed in it, not one per character.
        scene.Input.Type("One\tTwo");
        scene.Step();

        Assert.Equal("PlayerOn", field.Text);
        Assert.Equal("PlayerOn", field.TextComponent!.Value);
        Assert.Equal(["Player", "PlayerOn"], values);
        Assert.Equal(8, field.CaretPosition);

        scene.Input.PressKey(EditKey.Return);
        scene.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["PlayerOn"], ended);

        // The edit ended with Return, so typed text no longer reaches the field.
        scene.Input.Type("x");
        scene.Step();
        Assert.Equal("PlayerOn", field.Text);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndDeleteAroundIt()
    {
        var field = CreateInputField("Name", Vector2.Zero);
        scene.Click(field);
        scene.Input.Type("abcd");
        scene.Step();

        // The caret starts at 4 behind "abcd" and two Lefts bring it to 2. Backspace then removes
        // the "b" before it, leaving "acd" with the caret at 1.
        scene.Input.PressKey(EditKey.Left);
        scene.Step();
        scene.Input.PressKey(EditKey.Left);
        scene.Step();
        scene.Input.PressKey(EditKey.Backspace);
        scene.Step();
        Assert.Equal("acd", field.Text);
        Assert.Equal(1, field.CaretPosition);

        // Delete takes the "c" after the caret and "X" goes in at 1. Both arrive in one frame, and
        // either order would give "aXd".
        scene.Input.PressKey(EditKey.Delete);
        scene.Input.Type("X");
        scene.Step();
        Assert.Equal("aXd", field.Text);

        // Home and End each get their own step, so the caret has moved before the next character
        // is typed.
        scene.Input.PressKey(EditKey.Home);
        scene.Step();
        scene.Input.Type(">");
        scene.Step();
        scene.Input.PressKey(EditKey.End);
        scene.Step();
        scene.Input.Type("<");
        scene.Step();
        Assert.Equal(">aXd<", field.Text);
    }

    [Fact]
    public void EscapeEndsTheEditWithTheTextFromBefore()
    {
        var field = CreateInputField("Name", Vector2.Zero);
        field.Text = "Kim";
        scene.Click(field);
        scene.Input.Type("berly");
        scene.Step();
        Assert.Equal("Kimberly", field.Text);

        // Escape restores the text held when the edit began, "Kim", and not the state before the
        // last key.
        scene.Input.PressKey(EditKey.Escape);
        scene.Step();

        Assert.Equal("Kim", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void TypingInAFieldNeverNavigatesAndClickingElsewhereEndsTheEdit()
    {
        var field = CreateInputField("Name", new Vector2(0f, 100f));
        var below = scene.CreateButton("Below", scene.Canvas, new Vector2(0f, -100f), new Vector2(100f, 40f));
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        scene.Click(field);

        // Down would normally lead to the button below, but a field being edited keeps the
        // selection. The axis is put back to 0 so that no direction is held during the click that
        // follows.
        scene.Input.SetAxis("Vertical", -1f);
        scene.Step();
        scene.Input.SetAxis("Vertical", 0f);
        Assert.Same(field.SceneObject, scene.EventSystem.CurrentSelectedObject);

        scene.Click(below);
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        Assert.Same(below.SceneObject, scene.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void ANonInteractableFieldCannotBeEdited()
    {
        var field = CreateInputField("Name", Vector2.Zero);
        field.Interactable = false;

        scene.Click(field);
        scene.Input.Type("abc");
        scene.Step();

        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void TheCaretBlinksWhileEditing()
    {
        var field = CreateInputField("Name", Vector2.Zero);
        Assert.False(field.CaretVisible);
        scene.Click(field);

        var seen = new HashSet<bool>();
        var versions = new HashSet<int>();
        // Steps through enough frames to catch the caret both shown and hidden, sampling before
        // each step.
        for (var i = 0; i < 90; i++)
        {
            seen.Add(field.CaretVisible);
            versions.Add(scene.Canvas.Version);
            scene.Step();
        }

        Assert.Equal([false, true], seen.Order());
        // Three distinct versions mean at least two redraw requests after the first sample.
        Assert.True(versions.Count >= 3, "each blink must ask for a redraw");
    }
}
