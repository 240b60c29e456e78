using Deck.Game.Profile;

namespace Deck.Game;

/// <summary>
/// Every setting of the game, read from the settings file and environment (see the README).
/// Keys are the property paths, for example <c>Rooms:Port</c> or <c>Profile:Coin</c>.
/// </summary>
public sealed class GameSettings
{
    public ProfileDefaults Profile { get; set; } = new();

    public RoomSettings Rooms { get; set; } = new();

    public ScreenSimulation Screen { get; set; } = new();

    /// <summary>The hidden coin code of the opening screen.</summary>
    public string CoinCode { get; set; } = "570861";

    /// <summary>Whether the device counts as online; the desktop has no such test of its own.</summary>
    public bool InternetReachable { get; set; } = true;

    /// <summary>The usage-analytics application key: 20 upper-case letters and digits.</summary>
    public string AnalyticsApiKey { get; set; } = "";

    public VideoSettings Videos { get; set; } = new();
}

public sealed class RoomSettings
{
    public string Address { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 7777;

    public string AppId { get; set; } = "deck";

    public string AppVersion { get; set; } = "1";
}

/// <summary>A phone screen to pretend to be, so notch layouts can be seen on the desktop.</summary>
public sealed class ScreenSimulation
{
    public bool Simulate { get; set; }

    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 2340;

    /// <summary>Safe area as x, y, width, height in pixels, origin bottom-left.</summary>
    public string SafeArea { get; set; } = "0,80,1080,2180";

    public float Dpi { get; set; } = 420;
}

public sealed class VideoSettings
{
    /// <summary>Seconds a rewarded video plays.</summary>
    public float Length { get; set; } = 6f;

    /// <summary>Seconds before a requested video is ready.</summary>
    public float LoadTime { get; set; } = 1.5f;

    /// <summary>Share of requests that get a video, 0…1.</summary>
    public float FillRate { get; set; } = 1f;
}
