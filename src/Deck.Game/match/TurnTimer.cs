namespace Deck.Game.Match;

/// <summary>What the turn clock asks for at a step.</summary>
public enum TurnClockCall
{
    None,

    /// <summary>The local player's time is up: the game picks for the player.</summary>
    PickForPlayer,

    /// <summary>The other player's pick is long overdue: the match ends as if the other had left.</summary>
    OpponentStalled,
}

/// <summary>
/// The online turn clock without a screen: it runs while a turn waits for its pick and starts afresh with
/// every turn. The local player's turn ends after <see cref="TurnSeconds"/>; the other player's pick must
/// arrive within its own clock, the reveal before its message and <see cref="LateSeconds"/> more.
/// </summary>
public sealed class TurnTimer(float turnSeconds, float revealSeconds, float lateSeconds)
{
    private float _elapsed;
    private bool _running;
    private bool _ownTurn;
    private bool _called;

    public float TurnSeconds { get; } = turnSeconds;

    public float LateSeconds { get; } = lateSeconds;

    /// <summary>How long the waiting game waits for the other player's pick.</summary>
    public float StallSeconds => TurnSeconds + revealSeconds + LateSeconds;

    /// <summary>Seconds left of the running turn's clock (0 once it ran out or while none runs).</summary>
    public float Left => _running ? MathF.Max(0f, TurnSeconds - _elapsed) : 0f;

    /// <summary>A turn waits for its pick now.</summary>
    public bool Running => _running;

    /// <param name="waiting">A turn waits for its pick (a pair in play, no reveal, the match not over).</param>
    /// <param name="ownTurn">The turn is the local player's.</param>
    public TurnClockCall Step(float deltaTime, bool waiting, bool ownTurn)
    {
        if (!waiting || ownTurn != _ownTurn || !_running)
        {
            _elapsed = 0f;
            _called = false;
            _ownTurn = ownTurn;
            _running = waiting;
            return TurnClockCall.None;
        }

        _elapsed += deltaTime;
        if (_called)
        {
            return TurnClockCall.None;
        }

        if (ownTurn && _elapsed >= TurnSeconds)
        {
            _called = true;
            return TurnClockCall.PickForPlayer;
        }

        if (!ownTurn && _elapsed >= StallSeconds)
        {
            _called = true;
            return TurnClockCall.OpponentStalled;
        }

        return TurnClockCall.None;
    }
}
