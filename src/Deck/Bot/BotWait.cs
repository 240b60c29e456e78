namespace Deck.Bot;

/// <summary>What a bot step waits for before the next one: a condition (with a time limit) or some game time.</summary>
internal sealed class BotWait
{
    private BotWait(Func<bool> done, string what, float timeoutSeconds)
    {
        Done = done;
        What = what;
        TimeoutSeconds = timeoutSeconds;
    }

    public Func<bool> Done { get; }

    public string What { get; }

    public float TimeoutSeconds { get; }

    public static BotWait Until(Func<bool> done, string what, float timeoutSeconds = 30f) => new(done, what, timeoutSeconds);
}
