using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Player;

/// <summary>The local player's status and log texts, fixed in the view. One instance: a second one removes itself.</summary>
public sealed class PlayerCanvas : Behaviour
{
    private static readonly HostLocal<PlayerCanvas?> current = new();

    /// <summary>The one player canvas of this game.</summary>
    public static PlayerCanvas? canvas => current.Value is { IsDestroyed: false } live ? live : null;

    public Text? GameStatusText { get; set; }

    public Text? LogText { get; set; }

    /// <summary>Empties the status text.</summary>
    public void Initialize() => WriteGameStatusText("");

    public void WriteGameStatusText(string text)
    {
        if (GameStatusText is not null)
            GameStatusText.Value = text;
    }

    /// <summary>Shows a log line for <paramref name="duration"/> seconds; a newer line replaces it and its timer.</summary>
    public void WriteLogText(string text, float duration)
    {
        CancelInvoke();
        if (LogText is not null)
            LogText.Value = text;
        Invoke(nameof(ClearLogText), duration);
    }

    public void ClearLogText()
    {
        if (LogText is not null)
            LogText.Value = "";
    }

    protected override void Awake()
    {
        if (canvas is null)
            current.Value = this;
        else if (canvas != this)
            SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (current.Value == this)
            current.Value = null;
    }
}
