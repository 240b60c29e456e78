namespace Deck;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public string? DataDir { get; set; }

    public bool Headless { get; set; }

    public float FixedStep { get; set; } = 1f / 60f;

    public float? Speed { get; set; }

    public long? Frames { get; set; }

    public int? Seed { get; set; }

    public string? SettingsFile { get; set; }

    /// <summary>Settings given on the command line as Section:Key=Value; they win over the file and the environment.</summary>
    public IReadOnlyList<string> Settings { get; set; } = [];

    public string? ScriptFile { get; set; }

    /// <summary>The room server as HOST:PORT; overrides the Rooms settings.</summary>
    public string? Server { get; set; }

    /// <summary>Let the bot play the offline road.</summary>
    public bool Bot { get; set; }

    /// <summary>The bot's way from the lobby choice: "offline" (or none), "random" or "friend".</summary>
    public string? BotRoad { get; set; }

    /// <summary>The room code the bot types on the friend road.</summary>
    public string? Room { get; set; }

    /// <summary>Matches the bot plays before it quits.</summary>
    public int Matches { get; set; } = 1;

    /// <summary>Where the bot saves its screenshots; none when null.</summary>
    public string? BotShots { get; set; }

    /// <summary>Stop on an unexpected error once the first screen is asked for, to try the crash report.</summary>
    public bool CrashTest { get; set; }

    public int WindowWidth { get; set; } = Deck.Engine.Raylib.WindowOptions.DefaultWidth;

    public int WindowHeight { get; set; } = Deck.Engine.Raylib.WindowOptions.DefaultHeight;
}
