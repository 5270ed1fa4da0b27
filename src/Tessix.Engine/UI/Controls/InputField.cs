namespace Tessix.Engine.UI;

/// <summary>
/// A one-line text box. Selecting it (a press, navigation, or a submit while selected) starts editing; while
/// editing, each frame's typed characters go in at the caret up to <see cref="CharacterLimit"/>, Backspace,
/// Delete, the arrows, Home and End edit and move the caret, Return ends the edit and Escape ends it with
/// the text it had before. Editing uses up the frame's update-selected event, so typing never navigates.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    private string text = "";
    private string textBeforeEdit = "";
    private int characterLimit;
    private int caretPosition;
    private float caretBlinkStart;
    private Text? textComponent;
    private Graphic? placeholder;
    private bool caretWasVisible;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (Return, Escape, or the field losing the selection).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text shown inside the field.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            ShowText();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            ShowText();
        }
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Text = text;
        }
    }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Character index the next typed character goes in at (0 to the text's length).</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set
        {
            caretPosition = Math.Clamp(value, 0, text.Length);
            caretBlinkStart = Host.Time.UnscaledTime;
            textComponent?.MarkChanged();
        }
    }

    public bool IsFocused { get; private set; }

    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Whether the caret is drawn now: while editing, in the visible half of each blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
                return false;
            if (CaretBlinkRate <= 0f)
                return true;
            var period = 1f / CaretBlinkRate;
            return MathUtil.Repeat(Host.Time.UnscaledTime - caretBlinkStart, period) < period * 0.5f;
        }
    }

    /// <summary>Shows a text that came from elsewhere without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
            return;
        IsFocused = true;
        textBeforeEdit = text;
        CaretPosition = text.Length;
        ShowText();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        ShowText();
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            ActivateInputField();
    }

    public void OnSubmit(BaseEventData eventData) => ActivateInputField();

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
            return;
        if (eventData.CurrentInputModule?.Input is { } input)
            TakeKeys(input);
        eventData.Use();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    // The caret blinks by time alone, so the canvas is told when it turns on or off.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        var visible = CaretVisible;
        if (visible == caretWasVisible)
            return;
        caretWasVisible = visible;
        textComponent?.MarkChanged();
    }

    private void TakeKeys(IUIInputSource input)
    {
        if (input.GetKeyDown(EditKey.Escape))
        {
            SetText(textBeforeEdit, notify: true);
            DeactivateInputField();
            return;
        }
        if (!ReadOnly)
        {
            if (input.GetKeyDown(EditKey.Backspace) && caretPosition > 0)
            {
                var at = caretPosition - 1;
                SetText(text.Remove(at, 1), notify: true);
                CaretPosition = at;
            }
            if (input.GetKeyDown(EditKey.Delete) && caretPosition < text.Length)
            {
                var at = caretPosition;
                SetText(text.Remove(at, 1), notify: true);
                CaretPosition = at;
            }
        }
        if (input.GetKeyDown(EditKey.Left))
            CaretPosition = caretPosition - 1;
        if (input.GetKeyDown(EditKey.Right))
            CaretPosition = caretPosition + 1;
        if (input.GetKeyDown(EditKey.Home))
            CaretPosition = 0;
        if (input.GetKeyDown(EditKey.End))
            CaretPosition = text.Length;
        if (!ReadOnly)
            Insert(input.TypedText);
        if (input.GetKeyDown(EditKey.Return))
            DeactivateInputField();
    }

    private void Insert(string typed)
    {
        var room = characterLimit > 0 ? characterLimit - text.Length : int.MaxValue;
        var accepted = new System.Text.StringBuilder();
        foreach (var c in typed)
        {
            if (accepted.Length >= room)
                break;
            if (!char.IsControl(c))
                accepted.Append(c);
        }
        if (accepted.Length == 0)
            return;
        var at = caretPosition;
        SetText(text.Insert(at, accepted.ToString()), notify: true);
        CaretPosition = at + accepted.Length;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == text)
            return;
        text = value;
        caretPosition = Math.Min(caretPosition, text.Length);
        ShowText();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        if (textComponent is { IsDestroyed: false })
            textComponent.Value = text;
        if (placeholder is { IsDestroyed: false })
            placeholder.Enabled = text.Length == 0;
    }
}
