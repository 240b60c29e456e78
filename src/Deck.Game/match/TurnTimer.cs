namespace Deck.Game.Match;

/// <summary>
/// The online turn clock as the match screen shows it: the room server runs the clock and says when a turn's
/// clock starts and how long it has; this counts it down between the server's words, for the banner only.
/// Nothing is decided on it.
/// </summary>
public sealed class TurnTimer
{
    private float _left;

    /// <summary>A turn's clock runs now.</summary>
    public bool Running { get; private set; }

    /// <summary>Seconds left of the running turn's clock (0 once it ran out or while none runs).</summary>
    public float Left => Running ? MathF.Max(0f, _left) : 0f;

    /// <summary>The server started a turn's clock of this many seconds.</summary>
    public void Start(float seconds)
    {
        _left = seconds;
        Running = true;
    }

    public void Stop() => Running = false;

    public void Step(float deltaTime)
    {
        if (Running)
        {
            _left -= deltaTime;
        }
    }
}
