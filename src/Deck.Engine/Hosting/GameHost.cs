using Deck.Engine.Scene;

namespace Deck.Engine.Hosting;

/// <summary>
/// Drives a world one fixed frame step at a time. The window host draws and reads the mouse between
/// steps; the headless host only steps. Hooks before and after each step let automation act on the
/// frame thread.
/// </summary>
public abstract class GameHost
{
    protected GameHost(World world, float fixedStep)
    {
        World = world;
        FixedStep = fixedStep;
    }

    public World World { get; }

    public float FixedStep { get; }

    /// <summary>Stop after this many frames; unlimited when null.</summary>
    public long? FrameLimit { get; set; }

    public long FramesRun { get; private set; }

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    public string? ExitReason { get; private set; }

    public event Action? BeforeFrame;

    public event Action? AfterFrame;

    public virtual bool CanTakeScreenshots => false;

    public virtual void SaveScreenshot(string path) =>
        throw new InvalidOperationException("Screenshots need the window; this run is headless.");

    public void Quit(int exitCode = 0, string? reason = null)
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        ExitCode = exitCode;
        ExitReason = reason;
    }

    /// <summary>Runs until quit or the frame limit; returns the exit code.</summary>
    public abstract int Run();

    protected bool ShouldContinue => !QuitRequested && (FrameLimit == null || FramesRun < FrameLimit);

    /// <summary>One frame: the before hook, the world's step, the after hook.</summary>
    public void RunFrame()
    {
        BeforeFrame?.Invoke();
        if (QuitRequested)
        {
            return;
        }

        World.Step(FixedStep);
        FramesRun++;
        AfterFrame?.Invoke();
    }
}
