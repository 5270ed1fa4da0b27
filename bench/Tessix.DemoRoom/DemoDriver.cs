using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;

namespace Tessix.DemoRoom;

/// <summary>Keeps the demo sign's clock going (once a second, so the sign is repainted rarely) and blips every other second and on Space.</summary>
internal sealed class DemoDriver : Behaviour
{
    private int shownSecond = -1;

    public PanelCanvas? Sign { get; set; }

    public int ClockText { get; set; }

    public AudioSource? Blip { get; set; }

    protected override void Update()
    {
        var second = (int)Time.UnscaledTime;
        if (Sign is not null && second != shownSecond)
        {
            shownSecond = second;
            Sign.SetText(ClockText, $"Running {second} s   F3 frame time   F11 fullscreen   Esc quit");
            // A blip every other second, so sound can be checked by ear without touching anything.
            if (second % 2 == 0)
                Blip?.PlayOneShot(Blip.Clip, 0.5f);
        }
        if (Blip is not null && Input.GetKeyDown(KeyCode.Space))
            Blip.PlayOneShot(Blip.Clip);
    }
}
