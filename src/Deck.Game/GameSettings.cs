using Deck.Engine.Hosting;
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

    public WindowSettings Window { get; set; } = new();

    public LobbySettings Lobby { get; set; } = new();

    /// <summary>
    /// Every value the game cannot start with, one short reason each (empty when all are usable). The host
    /// checks this before the first screen, so a bad value ends the run with a reason instead of failing
    /// somewhere in the middle of play.
    /// </summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        void Need(bool ok, string reason)
        {
            if (!ok)
            {
                problems.Add(reason);
            }
        }

        var profile = Profile;
        Need(float.IsFinite(profile.MaxStar) && profile.MaxStar > 0, $"Profile:MaxStar must be above 0, not {profile.MaxStar}");
        Need(profile.star >= 0, $"Profile:star must be 0 or more, not {profile.star}");
        Need(profile.Coin >= 0, $"Profile:Coin must be 0 or more, not {profile.Coin}");
        Need(profile.Gem >= 0, $"Profile:Gem must be 0 or more, not {profile.Gem}");
        foreach (var (name, size) in new[] { ("CarsBackPackSize", profile.CarsBackPackSize), ("PlanesBackPackSize", profile.PlanesBackPackSize) })
        {
            Need(size is >= FirstTimeOpening.StarterDeckSize and <= GlobalControl.OwnedSlots,
                $"Profile:{name} must be {FirstTimeOpening.StarterDeckSize} to {GlobalControl.OwnedSlots} (a starter deck is {FirstTimeOpening.StarterDeckSize} cards), not {size}");
        }

        foreach (var (name, size) in new[] { ("BikesBackPackSize", profile.BikesBackPackSize), ("FootballBackPackSize", profile.FootballBackPackSize) })
        {
            Need(size is >= 0 and <= GlobalControl.OwnedSlots, $"Profile:{name} must be 0 to {GlobalControl.OwnedSlots}, not {size}");
        }

        Need(profile.twoPercentUpgrader >= 0, $"Profile:twoPercentUpgrader must be 0 or more, not {profile.twoPercentUpgrader}");
        Need(float.IsFinite(profile.NextClacketTime) && profile.NextClacketTime >= 0, $"Profile:NextClacketTime must be 0 or more, not {profile.NextClacketTime}");

        Need(!string.IsNullOrWhiteSpace(Rooms.Address), "Rooms:Address must name a host");
        Need(Rooms.Port is >= 1 and <= 65535, $"Rooms:Port must be 1 to 65535, not {Rooms.Port}");
        Need(!string.IsNullOrEmpty(Rooms.AppId), "Rooms:AppId must not be empty");
        Need(!string.IsNullOrEmpty(Rooms.AppVersion), "Rooms:AppVersion must not be empty");

        Need(CoinCode is not null && CoinCode.All(char.IsAsciiDigit), $"CoinCode must be digits only (it is typed on the coin pad), not '{CoinCode}'");

        Need(float.IsFinite(Videos.Length) && Videos.Length > 0, $"Videos:Length must be above 0 seconds, not {Videos.Length}");
        Need(float.IsFinite(Videos.LoadTime) && Videos.LoadTime >= 0, $"Videos:LoadTime must be 0 seconds or more, not {Videos.LoadTime}");
        Need(Videos.FillRate is >= 0 and <= 1, $"Videos:FillRate must be 0 to 1, not {Videos.FillRate}");

        Need(float.IsFinite(Lobby.RandomAloneSeconds) && Lobby.RandomAloneSeconds > 0, $"Lobby:RandomAloneSeconds must be above 0 seconds, not {Lobby.RandomAloneSeconds}");
        Need(float.IsFinite(Lobby.ConnectSeconds) && Lobby.ConnectSeconds > 0, $"Lobby:ConnectSeconds must be above 0 seconds, not {Lobby.ConnectSeconds}");

        Need(Enum.IsDefined(Window.KeepFrames), $"Window:KeepFrames must be one of {string.Join(", ", Enum.GetNames<FrameKeepingWay>())}, not {Window.KeepFrames}");

        if (Screen.Simulate)
        {
            Need(Screen.Width > 0 && Screen.Height > 0, $"Screen:Width and Screen:Height must be above 0, not {Screen.Width}x{Screen.Height}");
            Need(float.IsFinite(Screen.Dpi) && Screen.Dpi > 0, $"Screen:Dpi must be above 0, not {Screen.Dpi}");
            var area = Screen.ParseSafeArea();
            Need(area is { Length: 4 } && area[2] > 0 && area[3] > 0 && area[0] >= 0 && area[1] >= 0
                    && area[0] + area[2] <= Screen.Width && area[1] + area[3] <= Screen.Height,
                $"Screen:SafeArea must be x,y,width,height inside the {Screen.Width}x{Screen.Height} screen, not '{Screen.SafeArea}'");
        }

        return problems;
    }
}

/// <summary>How the desktop window draws.</summary>
public sealed class WindowSettings
{
    /// <summary>How the window keeps its last frame to redraw only what changed; <c>Off</c> draws every frame whole.</summary>
    public FrameKeepingWay KeepFrames { get; set; } = FrameKeepingWay.Best;

    /// <summary>Four samples a pixel for smoother slanted edges; off draws faster on a software renderer.</summary>
    public bool Multisampling { get; set; } = true;

    /// <summary>Writes to the log, with the first frame, when each step of the start was reached.</summary>
    public bool StartMarks { get; set; }
}

/// <summary>How the lobbies wait for an opponent.</summary>
public sealed class LobbySettings
{
    /// <summary>Seconds of game time the random lobby waits alone in its room before it offers the computer.</summary>
    public float RandomAloneSeconds { get; set; } = 8f;

    /// <summary>Seconds of game time the random lobby waits for the room server's welcome before it says the server was not reached.</summary>
    public float ConnectSeconds { get; set; } = 7f;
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

    /// <summary>The four numbers of <see cref="SafeArea"/>, or null when it is not four numbers.</summary>
    public float[]? ParseSafeArea()
    {
        // A settings file may give null for it: that is not four numbers either.
        var parts = (SafeArea ?? "").Split(',');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out values[i])
                || !float.IsFinite(values[i]))
            {
                return null;
            }
        }

        return values.Length == 4 ? values : null;
    }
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
