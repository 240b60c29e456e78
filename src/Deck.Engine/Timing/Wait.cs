namespace Deck.Engine.Timing;

/// <summary>Yielded by a routine to pause for an amount of game time.</summary>
public sealed class Wait
{
    private Wait(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    public static Wait ForSeconds(float seconds) => new(seconds);
}
