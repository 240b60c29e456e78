namespace Deck.Engine.Timing;

/// <summary>Game time: advanced by the frame loop, by the frame's step, never by the wall clock.</summary>
public sealed class GameClock
{
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
