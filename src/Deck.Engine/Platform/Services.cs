using Deck.Engine.Audio;
using Deck.Engine.Resources;

namespace Deck.Engine.Platform;

/// <summary>What the platform gives the game: resources, sound, randomness, clocks, screen metrics and the log.</summary>
public sealed class Services
{
    public Services(ResourceStore resources)
    {
        Resources = resources;
    }

    public ResourceStore Resources { get; }

    public IRandomSource Random { get; set; } = new SeededRandom();

    public IWallClock WallClock { get; set; } = new SystemWallClock();

    public ScreenMetrics Screen { get; } = new();

    public IGameLog Log { get; set; } = new GameLog(echoToConsole: false);

    public IAudioOutput Audio { get; set; } = SilentAudio.Instance;

    /// <summary>The folder for the save file and logs.</summary>
    public string DataFolder { get; set; } = "";
}
