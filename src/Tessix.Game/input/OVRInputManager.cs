/*
 * Finds and hides the message canvas at start, then asks VRMain every frame whether a hand
 * controller is connected and shows or hides the canvas to match.
 */
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Core;

namespace TessixLobby.Input;

/// <summary>Shows "Controller disconnected" while no hand controller is connected.</summary>
public sealed class OVRInputManager : Behaviour
{
    public const string MESSAGE_CANVAS_NAME = "MessageCanvas";
    public const string MESSAGE_TEXT_NAME = "MessageText";

    public SceneObject? MessageCanvas { get; set; }

    public Text? MessageText { get; set; }

    protected override void Start()
    {
        // The text is looked up only together with the canvas, so a canvas assigned from outside
        // needs its MessageText assigned too, or no message is ever shown.
        if (MessageCanvas is null && Transform.Find(MESSAGE_CANVAS_NAME) is { } canvas)
        {
            MessageCanvas = canvas.SceneObject;
            MessageText = canvas.Find(MESSAGE_TEXT_NAME)?.SceneObject.GetComponent<Text>();
        }
        MessageCanvas?.SetActive(false);
    }

    protected override void Update() => UpdateStatusMessage();

    public void UpdateStatusMessage()
    {
        if (MessageText is null || MessageCanvas is null || MessageCanvas.IsDestroyed)
            return;
        // A gamepad alone does not count as connected here. The query throws while no VRMain
        // exists.
        if (!VRMain.ControllerIsConnected())
        {
            MessageText.Value = "Controller disconnected";
            MessageCanvas.SetActive(true);
        }
        else
        {
            MessageCanvas.SetActive(false);
        }
    }
}
