/*
 * Drives a headless world with short scripts and checks what they reach. Run wires button presses
 * and key names into one log, plays the script to its end and hands back host, runner and log, so
 * a test can compare exit code, failure text and order of effects together. Malformed lines go
 * straight to ScriptRunner.Parse, with no world built.
 */
using Deck.Engine.Automation;
using Deck.Engine.Hosting;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Engine.Tests;

public class ScriptRunnerTests
{
    private static (HeadlessHost Host, ScriptRunner Runner, List<string> Log) Run(params string[] script)
    {
        var log = new List<string>();
        var world = TestWorld.Create(new DelegateScreen("Menu", (root, _) =>
        {
            var play = root.Child("Play", l => l.Anchored(0.5f, 0.5f, 300, 150));
            play.AddButton("Menu.play", () => log.Add("play"));
            var hidden = root.Child("Hidden", l => l.Anchored(0.5f, 0.2f, 300, 150));
            hidden.AddButton("Menu.hidden", () => log.Add("hidden"));
            // Hidden has a bound button but is inactive, so lookups by object name and by binding
            // must both refuse it.
            hidden.SetActive(false);
        }));
        world.Input.KeyPressed += key => log.Add(key.ToString());
        var host = new HeadlessHost(world) { FrameLimit = 10_000 };
        var runner = new ScriptRunner(host, new TreeDump(), script);
        world.LoadScreen(0);
        host.Run();
        return (host, runner, log);
    }

    [Fact]
    public void ActionsReachControlsThroughTheRealInputAndKeysByTheirNames()
    {
        // tap finds an object by its name and press finds a control by its binding, so the one
        // button logs play twice; key 1 is logged as D1.
        var (host, runner, log) = Run("tap Play", "press Menu.play", "key 1", "key Enter", "wait 0.5", "quit");

        Assert.Null(runner.Failure);
        Assert.Equal(0, host.ExitCode);
        Assert.Equal(new[] { "play", "play", "D1", "Enter" }, log);
    }

    [Theory]
    [InlineData("until Hidden 1", "an active object named 'Hidden'")]
    [InlineData("until-screen Elsewhere 0.5", "screen 'Elsewhere'")]
    [InlineData("tap Hidden", "no active object named 'Hidden'")]
    [InlineData("press Menu.hidden", "no active control bound to 'Menu.hidden'")]
    [InlineData("dump /tmp", "line 1 (dump /tmp)")]                  // a folder where the file should go
    public void AFailingStepNamesItselfAndEndsTheRunWithAnError(string line, string reason)
    {
        // The second line would log play, so its absence shows that the run stopped at the failing
        // step.
        var (host, runner, log) = Run(line, "tap Play");

        Assert.NotEqual(0, host.ExitCode);
        Assert.Contains(reason, runner.Failure);
        Assert.DoesNotContain("play", log);
    }

    [Theory]
    [InlineData("jump Play")]
    [InlineData("wait soon")]
    [InlineData("tap")]
    public void MalformedLinesAreRefusedBeforeTheRunStarts(string line)
    {
        Assert.Throws<FormatException>(() => ScriptRunner.Parse(new[] { line }));
    }
}
