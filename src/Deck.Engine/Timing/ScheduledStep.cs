using Deck.Engine.Scene;

namespace Deck.Engine.Timing;

/// <summary>A step waiting to run at a point of game time; cancel it to drop it.</summary>
public sealed class ScheduledStep
{
    internal ScheduledStep(Behaviour? owner, string name, double dueTime, Action action, long order)
    {
        Owner = owner;
        Name = name;
        DueTime = dueTime;
        Action = action;
        Order = order;
    }

    public Behaviour? Owner { get; }

    public string Name { get; }

    public double DueTime { get; }

    internal Action Action { get; }

    internal long Order { get; }

    public bool IsCancelled { get; private set; }

    public bool HasRun { get; internal set; }

    public bool IsPending => !IsCancelled && !HasRun;

    public void Cancel() => IsCancelled = true;
}
