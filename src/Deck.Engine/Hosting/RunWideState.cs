namespace Deck.Engine.Hosting;

/// <summary>
/// Values that live for a whole run in static fields. Each owner registers how to reset its values, and
/// every new game host resets them all, so that runs (and tests) in one process start alike.
/// </summary>
public static class RunWideState
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
