/*
 * Shows that the game is busy, through work done anew each frame in Update, while
 * TessixLobbyManager.ToggleLoadingScreen hands in the message and the cancel callback and clears
 * both on hiding.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>The menu window's waiting screen: two counter-turning circles, a message and an optional cancel button.</summary>
public sealed class TessixLoadingScreen : Behaviour
{
    private const float rotateSpeed = 200f;

    public RectTransform? InnerCircle { get; set; }

    public RectTransform? OutterCircle { get; set; }

    public Text? SecondaryText { get; set; }

    public SceneObject? BtnCancel { get; set; }

    public Action? OnCancelClicked { get; set; }

    public string SecondaryTextValue
    {
        get => SecondaryText?.Value ?? "";
        set
        {
            if (SecondaryText is not null)
                SecondaryText.Value = value;
        }
    }

    public void BtnCancelClicked() => OnCancelClicked?.Invoke();

    protected override void Update()
    {
        // The callback alone decides whether the button shows, so setting or clearing
        // OnCancelClicked takes effect at the next update.
        BtnCancel?.SetActive(OnCancelClicked is not null);
        // Scaling by the frame time keeps the speed independent of the frame rate: 0.02 seconds
        // gives 200 * 0.02 = 4 degrees.
        var step = rotateSpeed * Time.DeltaTime;
        if (InnerCircle is not null)
            InnerCircle.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * MathUtil.Deg2Rad);
        if (OutterCircle is not null)
            OutterCircle.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -step * MathUtil.Deg2Rad);
    }
}
