namespace Deck.Engine.Platform;

/// <summary>The local clock of the device: the time of day (for rests between rewards) and the date.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime now)
    {
        Now = now;
    }

    public DateTime Now { get; set; }
}
