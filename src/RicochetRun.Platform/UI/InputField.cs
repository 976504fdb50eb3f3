using RicochetRun.Platform.Input;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>
/// A one-line text box. A click focuses it; typed characters are added, Backspace removes the last one,
/// Enter (or a press elsewhere) ends the edit. Drawn by the host inside its <see cref="RectTransform"/>,
/// over the <see cref="Image"/> of its object if it has one.
/// </summary>
public class InputField : Behaviour, IPointerClickHandler
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Shown, greyed, while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = 28f;

    public Rgba TextColor { get; set; } = Rgba.Black;

    public Rgba PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends.</summary>
    public event Action<string>? EndEdit;

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        IsFocused = true;
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EndEdit?.Invoke(_text);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Focus();

    /// <summary>Applies one frame of typing; the event system calls it before the frame's updates.</summary>
    internal void ApplyTyping(InputSnapshot input)
    {
        if (!IsFocused) return;
        if (input.KeysPressed.Contains(Key.Backspace) && _text.Length > 0) Text = _text[..^1];
        if (input.TypedText.Length > 0)
        {
            var sb = new System.Text.StringBuilder(_text);
            foreach (var ch in input.TypedText)
            {
                if (!char.IsControl(ch)) sb.Append(ch);
            }
            Text = sb.ToString();
        }
        if (input.KeysPressed.Contains(Key.Enter)) Unfocus();
    }

    protected override void OnDisable() => Unfocus();
}
