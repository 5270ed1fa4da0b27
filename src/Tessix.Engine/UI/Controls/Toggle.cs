namespace Tessix.Engine.UI;

/// <summary>An on/off control: a click or a submit flips it and raises <see cref="OnValueChanged"/>; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private Graphic? checkGraphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => checkGraphic;
        set
        {
            checkGraphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/> (to show a value that came from elsewhere).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Flip();
    }

    public void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;
        ShowState();
        if (notify)
            OnValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        if (checkGraphic is { IsDestroyed: false })
            checkGraphic.Enabled = isOn;
    }
}
