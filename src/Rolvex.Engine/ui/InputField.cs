namespace Rolvex.Engine;

/// <summary>
/// A single-line text entry: a click focuses it, typing goes into <see cref="Text"/> up to
/// <see cref="CharacterLimit"/>, backspace deletes, Enter raises <see cref="Submitted"/> and ends the editing.
/// A press anywhere else also ends it. The text is shown without rich text.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    string text = "";

    /// <summary>Shows the text (and the caret while focused).</summary>
    public Label TextLabel { get; set; }
    /// <summary>Shown while the text is empty and the field is not focused.</summary>
    public Label Placeholder { get; set; }
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;

    public event Action<string> ValueChanged;
    public event Action<string> Submitted;

    public bool IsFocused => EventSystem.Focused == this;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (text == value) return;
            text = value;
            ValueChanged?.Invoke(text);
        }
    }

    public void OnPointerClick(PointerEvent e) { if (Interactable) Focus(); }

    public void Focus() => EventSystem.SetFocus(this);

    public void Blur() => EventSystem.ClearFocus(this);

    public override void OnDisable() => Blur();

    internal void Type(TextInputFrame frame)
    {
        var value = text;
        foreach (var c in frame.Typed ?? "")
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && value.Length >= CharacterLimit) break;
            value += c;
        }
        for (int i = 0; i < frame.Backspaces && value.Length > 0; i++)
            value = value.Length >= 2 && char.IsLowSurrogate(value[^1]) ? value[..^2] : value[..^1];
        Text = value;
        if (frame.Submit)
        {
            Blur();
            Submitted?.Invoke(text);
        }
    }

    public override void LateUpdate()
    {
        bool focusedNow = IsFocused;
        if (TextLabel != null)
        {
            TextLabel.RichText = false;
            bool caret = focusedNow && (int)(Time.UnscaledTime * 2.0) % 2 == 0;
            TextLabel.Text = caret ? text + "|" : text;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0 && !focusedNow;
    }
}
