namespace Deck.Engine.Platform;

/// <summary>The device's clipboard, for texts a player passes on (a room code).</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard of the process's own, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
