namespace Deck.Engine.Input;

public enum Key
{
    None,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    Enter,
    Escape,
    Backspace,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,

    /// <summary>The paste shortcut: the focused field takes the clipboard's text.</summary>
    Paste,
}
