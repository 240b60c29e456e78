using System.Collections;
using Deck.Engine.Scene;

namespace Deck.Engine.Timing;

/// <summary>A timed routine: an iterator stepped once per frame, or after a yielded wait.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour? owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt { get; private set; }

    internal long StartedOnFrame { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>Advances to the next yield; returns false once the routine has ended.</summary>
    internal bool Step(double now)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case Wait wait:
                    ResumeAt = now + wait.Seconds;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    ResumeAt = 0;
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }
}
