/*
 * Moves the alpha of a canvas group towards 1 or 0, one step per frame, in routines. StartFadeIn,
 * StartFadeOut and Flash go through Run, which stops the routine held in running before it starts
 * the next. SetVisible and SetInvisible stop it as well and then jump straight to the end value.
 */
using System.Collections;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>
/// Fades a canvas group in and out; a flash is a fade in followed by a fade out. One fade runs at a time: a new
/// one, or setting the group visible or invisible, ends the one before, which would otherwise keep raising or
/// lowering the alpha against it.
/// </summary>
public sealed class UIFader : Behaviour
{
    /// <summary>
    /// Changes only when a fade has finished or the alpha is set outright, so it is still true
    /// during a fade out.
    /// </summary>
    private bool visible;
    private bool flashed;
    private Routine? running;

    public float FadeInSpeed { get; set; } = 1f;

    public float FadeOutSpeed { get; set; } = 0.5f;

    public CanvasGroup? GroupToFade { get; set; }

    public bool StartVisible { get; set; }

    public bool StartWithFade { get; set; }

    public bool Visible => visible;

    public bool Flashed
    {
        get => flashed;
        set => flashed = value;
    }

    public void StartFadeIn() => Run(FadeIn());

    public void StartFadeOut() => Run(FadeOut());

    public void SetVisible()
    {
        StopRunning();
        SetAlpha(1f);
        visible = true;
    }

    public void SetInvisible()
    {
        StopRunning();
        SetAlpha(0f);
        visible = false;
        flashed = false;
    }

    public void Flash()
    {
        flashed = false;
        Run(ProcessFlash());
    }

    public IEnumerator FadeIn()
    {
        if (FadeInSpeed <= 0f)
        {
            SetAlpha(1f);
            yield return null;
        }
        // SetAlpha clamps, so an overshooting step lands on exactly 1 and ends the loop. At speed
        // 1 and a frame time of 0.02, an alpha of 0.99 becomes 1, not 1.01.
        while (Alpha < 1f)
        {
            SetAlpha(Alpha + FadeInSpeed * Time.DeltaTime);
            yield return null;
        }
        flashed = true;
        visible = true;
    }

    public IEnumerator FadeOut()
    {
        // Waits one more frame unless a fade in has completed or Flashed was set; in a flash, the
        // fade in has just set it.
        if (!flashed)
            yield return null;
        if (FadeOutSpeed <= 0f)
        {
            SetAlpha(0f);
            yield return null;
        }
        while (Alpha > 0f)
        {
            SetAlpha(Alpha - FadeOutSpeed * Time.DeltaTime);
            yield return null;
        }
        visible = false;
    }

    public IEnumerator ProcessFlash()
    {
        yield return FadeIn();
        yield return FadeOut();
    }

    protected override void Awake() => GroupToFade ??= GetComponent<CanvasGroup>();

    protected override void Start()
    {
        if (StartVisible)
            SetVisible();
        else
            SetInvisible();
        // The start value decides the direction: a group set to 1 fades out, one set to 0 fades
        // in.
        if (StartWithFade)
            Run(visible ? FadeOut() : FadeIn());
    }

    private void Run(IEnumerator fade)
    {
        StopRunning();
        running = StartRoutine(fade);
    }

    private void StopRunning()
    {
        StopRoutine(running);
        running = null;
    }

    private float Alpha => GroupToFade?.Alpha ?? 0f;

    private void SetAlpha(float alpha)
    {
        if (GroupToFade is not null)
            GroupToFade.Alpha = Math.Clamp(alpha, 0f, 1f);
    }
}
