/*
 * Plays hit and death feedback through optional faders and audio sources, on the instance that
 * Awake registers per host, canvas hands to callers and OnDestroy unregisters.
 */
using Tessix.Engine;
using Tessix.Engine.Audio;
using TessixLobby.Menus;

namespace TessixLobby.Player;

/// <summary>The local player's full-view damage flash and death fade, with their sounds. One instance: a second one removes itself.</summary>
public sealed class PlayerScreenCanvas : Behaviour
{
    // Rapid hits restart the damage sound at most this often.
    private const float DamageAudioRestartSeconds = 0.5f;

    private static readonly HostLocal<PlayerScreenCanvas?> current = new();

    /// <summary>
    /// Reads as null once the registered instance is destroyed, even if the slot still holds it.
    /// </summary>
    public static PlayerScreenCanvas? canvas => current.Value is { IsDestroyed: false } live ? live : null;

    public UIFader? DamageImage { get; set; }

    public UIFader? DeathImage { get; set; }

    public AudioSource? DeathAudio { get; set; }

    public AudioSource? DamageAudio { get; set; }

    public void FlashDamageEffect()
    {
        DamageImage?.Flash();
    }

    public void FlashDeathFadeIn()
    {
        DamageImage?.SetInvisible();
        DeathImage?.StartFadeIn();
    }

    public void FlashDeathVisible() => DeathImage?.SetVisible();

    public void FlashDeathFadeOut()
    {
        DamageImage?.SetInvisible();
        DeathImage?.StartFadeOut();
    }

    public void PlayDeathAudio()
    {
        if (DeathAudio is { IsPlaying: false })
            DeathAudio.Play();
    }

    public void PlayDamageAudio()
    {
        // A hit 0.3 s into the sound leaves it running; at 0.6 s, or once it has stopped, Play is
        // called.
        if (DamageAudio is null || (DamageAudio.IsPlaying && DamageAudio.Time < DamageAudioRestartSeconds))
            return;
        DamageAudio.Play();
    }

    protected override void Awake()
    {
        // A destroyed holder counts as none here, so a new instance can take its place.
        if (canvas is null)
            current.Value = this;
        else if (canvas != this)
            SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        // A duplicate removed in Awake also gets here, and must not clear the live instance's
        // registration.
        if (current.Value == this)
            current.Value = null;
    }
}
