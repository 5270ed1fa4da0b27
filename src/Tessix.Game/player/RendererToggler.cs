using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace TessixLobby.Player;

/// <summary>Shows and hides a body's renderers, at once or after a delay, and dresses the body in its colour theme.</summary>
public sealed class RendererToggler : Behaviour
{
    private Renderer[] renderers = [];
    private bool themeAssigned;
    private PlayerTheme currentTheme = PlayerTheme.WHITE;

    public float TurnOnDelay { get; set; } = 0.1f;

    public float TurnOffDelay { get; set; } = 3.5f;

    public bool EnabledOnLoad { get; set; }

    public Renderer? HeadRenderer { get; set; }

    public Renderer? TorsoRenderer { get; set; }

    public Renderer? LegRenderer { get; set; }

    /// <summary>Per theme, the head, torso and leg materials, in that order.</summary>
    public Dictionary<PlayerTheme, (Material Head, Material Torso, Material Leg)> ThemeMaterials { get; } = new();

    public IReadOnlyList<Renderer> Renderers => renderers;

    public bool ThemeAssigned => themeAssigned;

    public PlayerTheme CurrentTheme => currentTheme;

    /// <summary>The colour a theme is shown in on tags.</summary>
    public static Color GetPlayerThemeColor(PlayerTheme theme) => Core.PlayerThemeColors.Get(theme);

    public void EnableRenderers() => SetRenderers(true);

    public void DisableRenderers() => SetRenderers(false);

    /// <summary>Shows the body after <see cref="TurnOnDelay"/> or hides it after <see cref="TurnOffDelay"/>; earlier requests still happen.</summary>
    public void ToggleRenderersDelayed(bool isOn)
    {
        if (isOn)
            Invoke(nameof(EnableRenderers), TurnOnDelay);
        else
            Invoke(nameof(DisableRenderers), TurnOffDelay);
    }

    /// <summary>Dresses head, torso and legs in the theme's materials; a theme without materials changes none but counts as applied.</summary>
    public void ChangeTheme(PlayerTheme theme)
    {
        if (themeAssigned && theme == currentTheme)
            return;
        if (ThemeMaterials.TryGetValue(theme, out var materials))
        {
            if (HeadRenderer is not null)
                HeadRenderer.Material = materials.Head;
            if (TorsoRenderer is not null)
                TorsoRenderer.Material = materials.Torso;
            if (LegRenderer is not null)
                LegRenderer.Material = materials.Leg;
        }
        currentTheme = theme;
        themeAssigned = true;
    }

    /// <summary>Tints every renderer's material with <paramref name="color"/> at half opacity.</summary>
    public void ChangeColor(Color color)
    {
        foreach (var renderer in renderers)
            renderer.Material.Color = color with { A = 0.5f };
    }

    protected override void Awake()
    {
        renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        SetRenderers(EnabledOnLoad);
    }

    private void SetRenderers(bool on)
    {
        foreach (var renderer in renderers)
        {
            if (!renderer.IsDestroyed)
                renderer.Enabled = on;
        }
    }
}
