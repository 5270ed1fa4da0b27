using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using TessixLobby.Core;
using TessixLobby.Player;
using Keyboard = Tessix.Engine.Input.Input;
using KeyCode = Tessix.Engine.Input.KeyCode;

namespace TessixLobby.Menus;

/// <summary>
/// The one world-space menu window: one named panel at a time under a shared title and shared back, close and
/// settings buttons, or the loading screen in place of the panels. Survives scene changes.
/// </summary>
public sealed class TessixLobbyManager : Behaviour
{
    private static readonly HostLocal<TessixLobbyManager?> instance = new();

    private bool isVisible = true;
    private bool musicPlaying;

    public static TessixLobbyManager? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    public AudioSource? BgmMusic { get; set; }

    /// <summary>The shared back button; its caption is the first text below it.</summary>
    public SceneObject? BtnBack { get; set; }

    public Text? MainTitle { get; set; }

    public SceneObject? CloseButton { get; set; }

    public SceneObject? SettingsButton { get; set; }

    public SceneObject? LoadingScreen { get; set; }

    /// <summary>The panel area, hidden while the loading screen shows.</summary>
    public SceneObject? Window { get; set; }

    public TessixPanel[] Panels { get; set; } = [];

    public TessixMatchLobby? MatchLobby { get; set; }

    /// <summary>The in-arena menu, the panel "ArenaMenu".</summary>
    public TessixArenaMenu? ArenaMenu { get; set; }

    public SceneObject? ManualWindow { get; set; }

    /// <summary>The controller's ray caster of the window, switched on for the Oculus platform.</summary>
    public Behaviour? VrRaycaster { get; set; }

    /// <summary>The window's canvas, whose event camera follows the main camera.</summary>
    public Canvas? WindowCanvas { get; set; }

    public TessixPanel? ActivePanel { get; private set; }

    /// <summary>A line under the panels that tells the user why the menu came back (a failed connection or join).</summary>
    public Text? Notice { get; set; }

    public bool IsVisible => isVisible;

    public bool MusicPlaying => musicPlaying;

    public void NavigateToPanel(string panelName)
    {
        ShowNotice("");
        BtnBack?.SetActive(true);
        SetBackButtonText("Back");
        foreach (var panel in Panels)
        {
            panel.SetActive(false);
            if (panel.SceneObject.Name != panelName)
                continue;
            ActivePanel = panel;
            panel.SetActive(true);
            SetTitle(panel.MainTitle);
            CloseButton?.SetActive(panel.CloseButtonActive);
            SettingsButton?.SetActive(panel.SettingsButtonActive);
        }
    }

    public void ToggleLoadingScreen(bool visible, string message = "", Action? OnCancelClicked = null)
    {
        LoadingScreen?.SetActive(visible);
        Window?.SetActive(!visible);
        if (!visible)
        {
            message = "";
            OnCancelClicked = null;
        }
        if (LoadingScreen?.GetComponent<TessixLoadingScreen>() is { } screen)
        {
            screen.OnCancelClicked = OnCancelClicked;
            screen.SecondaryTextValue = message;
        }
    }

    public static void ToggleVisibility(SceneObject? root, bool visible)
    {
        if (root is null)
            return;
        foreach (var child in root.Transform.Children.ToArray())
            child.SceneObject.SetActive(visible);
    }

    public void ToggleVisibility(bool visible)
    {
        ToggleVisibility(SceneObject, visible);
        isVisible = visible;
    }

    public void ToggleBgMusic(bool music)
    {
        if (music && !musicPlaying)
        {
            BgmMusic?.Play();
            musicPlaying = true;
        }
        else if (!music)
        {
            BgmMusic?.Stop();
            musicPlaying = false;
        }
    }

    /// <summary>Shows a notice until the next panel change; the empty text hides it.</summary>
    public void ShowNotice(string text)
    {
        if (Notice is not null)
            Notice.Value = text;
    }

    public void SetTitle(string title)
    {
        if (MainTitle is not null)
            MainTitle.Value = title;
    }

    public void ToggleManualVisibility(bool visible) => ToggleVisibility(ManualWindow, visible);

    public void EnableVRRaycaster(VRPlatform vrPlatform)
    {
        if (vrPlatform == VRPlatform.Oculus && VrRaycaster is not null)
            VrRaycaster.Enabled = true;
    }

    public void BtnBackClicked()
    {
        Log.Info("Back Button clicked");
        ActivePanel?.BackButtonClicked();
    }

    public void BtnCloseClicked() => ActivePanel?.CloseWindowBtnClickedClbk?.Invoke();

    public void BtnSettingsClicked() => NavigateToPanel("Settings");

    protected override void Awake() => SceneObject.DontDestroyOnLoad();

    protected override void Start()
    {
        if (Instance is { } existing && existing != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance.Value = this;
        isVisible = true;
        if (Spectator.Instance is { ActiveInHierarchy: true } spectator)
            spectator.GetComponent<Spectator>()?.RecenterUI();
        NavigateToPanel("MainMenu");
        ToggleBgMusic(true);
        if (VRMain.Instance is { } vrMain)
            EnableVRRaycaster(vrMain.VRPlatform);
    }

    protected override void Update()
    {
        if (instance.Value != this)
            return;
        PressBackOnEscape();
        if (WindowCanvas is null || VRMain.Instance?.VRPlatform != VRPlatform.Oculus)
            return;
        if (Camera.Main is { } main && WindowCanvas.WorldCamera != main)
            WindowCanvas.WorldCamera = main;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this)
            instance.Value = null;
    }

    // A PC player reads Escape as the shown panel's Back. Not the in-arena menu's "Exit", which would leave the match,
    // and not while a text field is being typed in; the controller's own Back button keeps its meaning.
    private void PressBackOnEscape()
    {
        if (!Keyboard.GetKeyDown(KeyCode.Escape) || !isVisible || ActivePanel is null || LoadingScreen is { ActiveSelf: true })
            return;
        if (BtnBack is not { ActiveInHierarchy: true } back || back.GetComponent<Button>() is not { } button || !button.IsInteractable())
            return;
        if (back.GetComponentInChildren<Text>()?.Value != "Back")
            return;
        if (EventSystem.Current?.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true })
            return;
        button.OnClick.Invoke();
    }

    /// <summary>The shared back button's caption; a panel that names its back differently sets it when it is shown.</summary>
    public void SetBackButtonText(string caption)
    {
        if (BtnBack?.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.Value = caption;
    }
}
