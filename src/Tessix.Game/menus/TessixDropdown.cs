using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>
/// A keyed dropdown: its button opens a list of items; choosing one closes the list, shows the item and raises
/// <see cref="OnItemSelected"/> with its key. Selecting from code shows the item without raising anything.
/// </summary>
public sealed class TessixDropdown : Behaviour
{
    private Button? button;
    private Text? btnText;
    private string? selectedItemKey;
    private TessixDropdownItem[] dropdownItems = [];
    private bool panelActive;
    private bool started;

    /// <summary>Holds the items; shown while the list is open.</summary>
    public SceneObject? Panel { get; set; }

    public UIEvent<string> OnItemSelected { get; } = new();

    public TessixDropdownItem? DefaultItem { get; set; }

    /// <summary>Tinted like the selected item's image; optional.</summary>
    public Image? Image { get; set; }

    public TessixDropdownItem? SelectedItem { get; private set; }

    public string? SelectedItemKey => selectedItemKey;

    public bool PanelActive => panelActive;

    public Button? Button => button;

    /// <summary>Keeps the key even when no item has it; every item with the key is selected, so the last one wins.</summary>
    public void SelectByKey(string? key)
    {
        selectedItemKey = key;
        foreach (var item in dropdownItems)
        {
            if (item.Key == key)
                SelectItem(item);
        }
    }

    public void SelectItem(TessixDropdownItem? item)
    {
        if (item is null)
            return;
        selectedItemKey = item.Key;
        if (btnText is not null)
            btnText.Value = item.Label ?? "";
        if (Image is not null && item.Image is not null)
            Image.Color = item.Image.Color;
        SelectedItem = item;
    }

    public void TogglePanel()
    {
        panelActive = !panelActive;
        Panel?.SetActive(panelActive);
        // Drawn after its siblings, the open list lies above them.
        if (panelActive)
            Transform.SetAsLastSibling();
    }

    public TessixDropdownItem? GetItemByKey(string? key) => dropdownItems.FirstOrDefault(item => item.Key == key);

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        btnText = button?.GetComponentInChildren<Text>(includeInactive: true);
        if (string.IsNullOrEmpty(selectedItemKey))
            SelectItem(DefaultItem);
        else
            SelectByKey(selectedItemKey);
    }

    protected override void Start()
    {
        dropdownItems = Panel?.GetComponentsInChildren<TessixDropdownItem>(includeInactive: true).ToArray() ?? [];
        foreach (var item in dropdownItems)
        {
            if (item.GetComponent<Button>() is not { } itemButton)
                continue;
            var chosen = item;
            itemButton.OnClick.AddListener(() =>
            {
                TogglePanel();
                SelectItem(chosen);
                OnItemSelected.Invoke(chosen.Key ?? "");
            });
        }
        Panel?.SetActive(false);
        panelActive = false;
        GetComponent<Button>()?.OnClick.AddListener(TogglePanel);
        started = true;
        OnEnable();
    }

    protected override void OnDisable()
    {
        // A list left open would reopen over the next panel.
        if (started && panelActive)
            TogglePanel();
    }
}
