namespace Deck.Bot;

/// <summary>What a bot step waits for before the next one: a condition (with a time limit) or some game time.</summary>
internal sealed class BotWait
{
    private BotWait(Func<bool> done, string what, float timeoutSeconds, bool wallClock)
    {
        Done = done;
        What = what;
        TimeoutSeconds = timeoutSeconds;
        WallClock = wallClock;
    }

    public Func<bool> Done { get; }

    public string What { get; }

    public float TimeoutSeconds { get; }

    /// <summary>Whether the limit is in seconds of the wall clock rather than of game time: for what another
    /// program does (a second game that has yet to start and reach the room), which a game run faster than
    /// real time must not outrun.</summary>
    public bool WallClock { get; }

    public static BotWait Until(Func<bool> done, string what, float timeoutSeconds = 30f) => new(done, what, timeoutSeconds, false);

    public static BotWait UntilWallClock(Func<bool> done, string what, float timeoutSeconds) => new(done, what, timeoutSeconds, true);
}
