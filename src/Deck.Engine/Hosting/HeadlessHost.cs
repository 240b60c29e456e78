using System.Diagnostics;
using Deck.Engine.Scene;

namespace Deck.Engine.Hosting;

/// <summary>The game without a window: fixed steps as fast as the CPU allows, or paced to the wall clock.</summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(World world, float fixedStep = 1f / 60f, float speed = 0f)
        : base(world, fixedStep)
    {
        Speed = speed;
    }

    /// <summary>1 is real time, 2 twice as fast, 0 as fast as possible.</summary>
    public float Speed { get; }

    public override int Run()
    {
        var clock = Stopwatch.StartNew();
        while (ShouldContinue)
        {
            RunFrame();
            if (Speed > 0)
            {
                var due = TimeSpan.FromSeconds(FramesRun * FixedStep / Speed);
                var ahead = due - clock.Elapsed;
                if (ahead > TimeSpan.Zero)
                {
                    Thread.Sleep(ahead);
                }
            }
        }

        return ExitCode;
    }
}
