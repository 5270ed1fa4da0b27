/*
 * Looks up both listeners once at start, then polls each frame until the spectator's is inactive
 * and adds one here, so the two are not active together.
 */
using Tessix.Engine;
using Tessix.Engine.Audio;
using TessixLobby.Player;

namespace TessixLobby.Input;

/// <summary>Gives the Daydream rig its own audio listener once the spectator's is switched off.</summary>
public sealed class GvrAudioListenerEnabler : Behaviour
{
    private AudioListener? listener;
    private AudioListener? spectatorListener;

    public AudioListener? Listener => listener;

    protected override void Start()
    {
        listener = GetComponent<AudioListener>();
        if (Spectator.Instance is { IsDestroyed: false } spectator)
            spectatorListener = spectator.GetComponentInChildren<AudioListener>(includeInactive: true);
    }

    protected override void Update()
    {
        // Adding the listener sets the field, which ends the polling; one already present at
        // start, or no spectator listener found then, means none is added.
        if (spectatorListener is null || listener is not null)
            return;
        if (!spectatorListener.IsActiveAndEnabled)
            listener = SceneObject.AddComponent<AudioListener>();
    }
}
