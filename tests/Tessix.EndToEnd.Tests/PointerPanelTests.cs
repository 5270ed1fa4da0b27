using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tessix.DemoRoom;

using static Tessix.EndToEnd.Tests.MenuWindowDriver;

namespace Tessix.EndToEnd.Tests;

public sealed class PointerPanelTests
{
    // The real mouse aims the emulated controller; its laser, through the rig's pointer input module and
    // the panel's ray caster, clicks the pointer test panel's button, and the ring lands on the hit.
    [WindowFact("xdotool")]
    public void A_mouse_click_through_the_laser_clicks_the_pointer_test_button()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-pointer-{Guid.NewGuid()}.png");
        using var app = AppProcess.StartDemoRoom(["--no-audio", "--fps", "60", "--screenshot", path]);
        var window = WindowOf(app);
        Tool.Run("xdotool", "windowfocus", "--sync", window);
        var (x, y) = Pixel(PointerTestPanel.ButtonCentre);
        app.WaitForNext($"{PointerTestPanel.ButtonClickedLog} (", () => ClickPixel(app, window, x, y));
        Assert.Contains($"{PointerTestPanel.ButtonClickedLog} (1)", app.Output);

        // The screenshot is taken as the room stops, with the laser still on the button.
        var code = app.Terminate();
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
        Assert.Contains("Screenshot saved", app.Output);
        // The ring sits on the hit point: near-white pixels around the cursor, on the blue button.
        var image = PngImage.Load(path);
        var white = 0;
        for (var dy = -12; dy <= 12; dy++)
        {
            for (var dx = -12; dx <= 12; dx++)
            {
                var p = image[x + dx, y + dy];
                if (p.R > 200 && p.G > 200 && p.B > 200)
                    white++;
            }
        }
        Assert.True(white >= 20, $"only {white} ring pixels around ({x}, {y}); screenshot: {path}");
        File.Delete(path);
    }

    // The toggle, the list (dragged up by the laser, then a row clicked) and the text field, all through the laser.
    [WindowFact("xdotool")]
    public void The_toggle_the_list_and_the_text_field_work_through_the_laser()
    {
        using var app = AppProcess.StartDemoRoom(["--no-audio", "--fps", "60"]);
        var window = WindowOf(app);
        Tool.Run("xdotool", "windowfocus", "--sync", window);

        Click(app, window, PointerTestPanel.ToggleCentre);
        app.WaitForOutput(PointerTestPanel.ToggleLog + "on");

        // Drag the list up by the laser: the press lands on a row, a short move starts the drag, and one long
        // move scrolls the list, which says where its rows went; the button goes up only then.
        var (x, y) = Pixel(PointerTestPanel.ListRowCentre(3));
        Move(window, x, y);
        Press(app);
        app.WaitForNext("UI drag '", () => Move(window, x, y - 25));
        Move(window, x, y - 65);
        app.WaitFor(output => RowsShown(output).First > 1, "show later rows of the dragged list");
        app.WaitForNext("UI drag end '", () => Tool.Run("xdotool", "mouseup", "1"));

        // The list stops where the drag leaves it: click the first row it shows, where it says that row is.
        var (first, centre) = RowsShown(app.Output);
        app.WaitForNext(PointerTestPanel.ListItemLog, () => Click(app, window, PointerTestPanel.ListCentre + new Vector2(0f, centre)));
        Assert.Contains($"{PointerTestPanel.ListItemLog}{first} clicked", app.Output);

        Click(app, window, PointerTestPanel.TextFieldCentre);
        // Letters that the desktop headset's key map leaves alone; Return ends the edit.
        Tool.Run("xdotool", "type", "--delay", "80", "nico");
        PressKey(app, "Return", PointerTestPanel.TextLog + "\"nico\"");

        var code = app.Terminate();
        Assert.True(code == 0, $"exit code {code}. Output:\n{app.Output}");
    }

    // The first row the list shows and its centre (list units up from the list's centre), from the last time it said.
    private static (int First, float Centre) RowsShown(string output)
    {
        var shown = Regex.Matches(output, Regex.Escape(PointerTestPanel.ListShowsLog) + @"(-?\d+) to -?\d+, item -?\d+ at (-?\d+)");
        return shown.Count == 0 ? (0, 0f) : (int.Parse(shown[^1].Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(shown[^1].Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static void Click(AppProcess app, string window, Vector2 canvasUnits)
    {
        var (x, y) = Pixel(canvasUnits);
        ClickPixel(app, window, x, y);
    }

    private static (int X, int Y) Pixel(Vector2 canvasUnits) => DemoView.PixelOf(PointerTestPanel.WorldPoint(canvasUnits));

    private static void Move(string window, int x, int y) =>
        Tool.Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
}
