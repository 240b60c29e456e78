namespace Deck.Engine.Resources;

/// <summary>A picture by its path under the data folder, without extension (the file is that path + ".png").</summary>
public sealed record Picture(string Path)
{
    public override string ToString() => Path;
}

/// <summary>A sound by its path under the data folder, without extension (".wav" or ".ogg").</summary>
public sealed record SoundClip(string Path)
{
    public override string ToString() => Path;
}
