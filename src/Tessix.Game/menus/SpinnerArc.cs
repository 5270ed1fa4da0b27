using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>
/// Shows the turn of its rectangle as an open ring. Canvases draw images upright, so the ring's picture is
/// chosen by the rectangle's angle and the image under it is held upright.
/// </summary>
public sealed class SpinnerArc : Behaviour
{
    private const int Steps = 24;
    private const int Side = 96;

    private Sprite[]? frames;
    private int shown = -1;
    private Image? arc;

    /// <summary>The image that shows the ring; it is drawn only once it has its picture, never as a plain square.</summary>
    public Image? Arc
    {
        get => arc;
        set
        {
            arc = value;
            shown = -1;
            if (arc is not null && frames is null)
                arc.Enabled = false;
        }
    }

    public Color ArcColor { get; set; } = Color.White;

    /// <summary>Ring thickness as a share of the radius.</summary>
    public float Thickness { get; set; } = 0.22f;

    // The pictures are made when the spinner first shows, not at its start step: a screen shown from inside a frame
    // is drawn before that step comes.
    protected override void OnEnable() => ShowTurn();

    protected override void LateUpdate() => ShowTurn();

    private void ShowTurn()
    {
        if (arc is null)
            return;
        if (frames is null)
        {
            frames = new Sprite[Steps];
            for (var i = 0; i < Steps; i++)
                frames[i] = Draw(i * 360f / Steps);
        }
        var angle = MathUtil.Repeat(Rotation.ToEuler(Transform.LocalRotation).Z, 360f);
        var step = (int)MathF.Round(angle / (360f / Steps)) % Steps;
        if (step != shown)
        {
            arc.Sprite = frames[step];
            shown = step;
        }
        arc.Enabled = true;
        arc.Transform.LocalRotation = Quaternion.Inverse(Transform.LocalRotation);
    }

    // A three-quarter ring whose gap starts at the given angle (counter-clockwise from the right).
    private Sprite Draw(float startDegrees)
    {
        var pixels = new Color[Side * Side];
        var outer = Side / 2f - 1f;
        var inner = outer * (1f - Thickness);
        var clear = new Color(ArcColor.R, ArcColor.G, ArcColor.B, 0f);
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var dx = x + 0.5f - Side / 2f;
                var dy = y + 0.5f - Side / 2f;
                var radius = MathF.Sqrt(dx * dx + dy * dy);
                var around = MathUtil.Repeat(MathF.Atan2(dy, dx) * MathUtil.Rad2Deg - startDegrees, 360f);
                var inRing = radius <= outer && radius >= inner && around >= 90f;
                pixels[y * Side + x] = inRing ? ArcColor : clear;
            }
        }
        return new Sprite($"{SceneObject.Name} arc {startDegrees:0}", Side, Side, pixels);
    }
}
