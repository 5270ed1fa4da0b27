using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Weapons;

/// <summary>
/// The small display on the local player's weapon hand: health, coloured from red to green, and the rounds the
/// weapon has ready. One instance: a second one removes itself.
/// </summary>
public sealed class WeaponCanvas : Behaviour
{
    private static readonly HostLocal<WeaponCanvas?> current = new();
    private static readonly Color Empty = new(1f, 0f, 0f, 1f);
    private static readonly Color Full = new(0f, 1f, 0f, 1f);

    private int health;

    /// <summary>The one weapon display of this game.</summary>
    public static WeaponCanvas? canvas => current.Value is { IsDestroyed: false } live ? live : null;

    public Text? HealthValue { get; set; }

    public Text? KillsValue { get; set; }

    public Text? HealthLabel { get; set; }

    public int Health => health;

    public void SetHealth(int amount)
    {
        health = amount;
        if (HealthValue is null)
            return;
        HealthValue.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var color = Color.Lerp(Empty, Full, Math.Clamp(amount / 100f, 0f, 1f));
        HealthValue.Color = color;
        if (HealthLabel is not null)
            HealthLabel.Color = color;
    }

    /// <summary>Shows the rounds available (the name is the display's own: the field once counted kills).</summary>
    public void SetKills(int amount)
    {
        if (KillsValue is not null)
            KillsValue.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        if (canvas is null)
            current.Value = this;
        else if (canvas != this)
        {
            SceneObject.Destroy();
            return;
        }
        SetHealth(health);
    }

    protected override void OnDestroy()
    {
        if (current.Value == this)
            current.Value = null;
    }
}
