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

    public IAudioOutput Audio { get; set; } = new SilentAudio();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The folder for the save file and logs.</summary>
    public string DataFolder { get; set; } = "";

    private readonly Dictionary<Type, object> _extras = new();

    /// <summary>Registers a service of the game's own (its card library, its settings) for behaviours to find.</summary>
    public void Set<T>(T service) where T : class => _extras[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _extras.TryGetValue(typeof(T), out var service) ? (T)service : throw new InvalidOperationException($"No {typeof(T).Name} was registered.");

    public T? Find<T>() where T : class => _extras.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
