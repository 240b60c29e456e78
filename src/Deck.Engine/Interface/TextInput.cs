using Deck.Engine.Scene;
using Deck.Text;

namespace Deck.Engine.Interface;

/// <summary>
/// A one-line text field: a tap focuses it, typed characters go into it. The text is shown, shaped for
/// display, by a label on the same node or a child; a placeholder label shows while it is empty.
/// </summary>
public sealed class TextInput : Behaviour, IPressable
{
    private string _text = "";
    private string? _shapedFrom;
    private string _shaped = "";
    private int _caretAt;

    public string Text
    {
        get => _text;
        set
        {
            var filtered = Filter(value ?? "");
            if (filtered == _text)
            {
                return;
            }

            _text = filtered;
            Changed?.Invoke(_text);
        }
    }

    public int MaxLength { get; set; } = 32;

    /// <summary>Which characters the field takes; all by default.</summary>
    public Func<char, bool> Accepts { get; set; } = _ => true;

    public Label? TextLabel { get; set; }

    public Label? Placeholder { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused => World.Input.FocusedInput == this;

    public event Action<string>? Changed;

    public event Action<string>? Submitted;

    public void Focus() => World.Input.FocusedInput = this;

    public void Type(string characters) => Text = _text + characters;

    public void Backspace()
    {
        if (_text.Length > 0)
        {
            Text = _text[..^1];
        }
    }

    public void Submit() => Submitted?.Invoke(_text);

    protected override void OnFrame(float deltaTime)
    {
        if (TextLabel != null)
        {
            // The label draws left to right: typed Persian is shown joined and turned around, with the
            // cursor where the next letter will appear (the left edge of right-to-left text). The label
            // draws the cursor between letters, so a centred text stays where it is while it blinks.
            var caretOn = IsFocused && ((int)(World.Clock.Time * 2) % 2 == 0);
            if (!ReferenceEquals(_shapedFrom, _text))
            {
                _shaped = PersianShaper.Shape(_text, out _caretAt);
                _shapedFrom = _text;
            }

            TextLabel.Text = _shaped;
            TextLabel.CaretIndex = caretOn ? _caretAt : -1;
        }

        if (Placeholder != null)
        {
            Placeholder.Node.SetActive(_text.Length == 0 && !IsFocused);
        }
    }

    private string Filter(string value)
    {
        var kept = new System.Text.StringBuilder();
        foreach (var c in value)
        {
            if (kept.Length >= MaxLength)
            {
                break;
            }

            if (Accepts(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    void IPressable.PointerDown()
    {
    }

    void IPressable.PointerCancelled()
    {
    }

    void IPressable.PointerUp(bool inside)
    {
        if (inside && Interactable)
        {
            Focus();
        }
    }
}
