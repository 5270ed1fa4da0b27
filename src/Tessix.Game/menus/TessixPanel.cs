using Tessix.Engine;

namespace TessixLobby.Menus;

/// <summary>One named panel of the menu window: its title, which shared buttons it shows, and what back and close do while it is shown.</summary>
public sealed class TessixPanel : Behaviour
{
    private string mainTitle = "TessixPanel";
    private bool closeButtonActive;
    private bool settingsButtonActive;

    public string MainTitle => mainTitle;

    public bool CloseButtonActive => closeButtonActive;

    public bool SettingsButtonActive => settingsButtonActive;

    /// <summary>Run by the shared close button; other parts add and remove handlers.</summary>
    public Action? CloseWindowBtnClickedClbk { get; set; }

    public Action? BackButtonClickedClbk { get; set; }

    /// <summary>The builder's values: title and the shared buttons this panel shows.</summary>
    public void Configure(string title, bool closeButton = false, bool settingsButton = false)
    {
        mainTitle = title;
        closeButtonActive = closeButton;
        settingsButtonActive = settingsButton;
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void BackButtonClicked() => BackButtonClickedClbk?.Invoke();
}
