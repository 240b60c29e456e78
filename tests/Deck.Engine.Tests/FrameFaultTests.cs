/*
 * Checks how the engine's frame step deals with exceptions by setting off a Boom at one named site
 * and watching the log, the list of recovered faults and a healthy neighbour. Stage builds the
 * world and runs its first step, Trigger sets off the sites that need a push from outside, and the
 * test then steps on. The site name ties these together and ends up in the exception's message,
 * which the assertions look for.
 */
using System.Collections;
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Scene;

namespace Deck.Engine.Tests;

/// <summary>
/// An exception thrown by game code in a frame step: with a recovery set it is logged and handed to the
/// recovery at the end of the step while the rest of the frame runs; strict, or without a recovery, it
/// comes out of the step unchanged.
/// </summary>
public class FrameFaultTests
{
    private sealed class Boom : Exception
    {
        public Boom(string where)
            : base("boom in " + where)
        {
        }
    }

    /// <summary>Throws once from the step it is told to (every time when it repeats).</summary>
    private sealed class Faulty : Behaviour
    {
        public string Site = "";
        public bool Repeats;
        private bool _thrown;

        protected override void OnStart()
        {
            // For the start site this throws before the switch is reached; for the sites below it
            // does nothing, and the switch arranges the fault instead.
            Throw("start");
            switch (Site)
            {
                case "delayed step":
                    RunLater("Later", 0f, () => throw new Boom(Site));
                    break;
                case "routine":
                    StartRoutine(Steps());
                    break;
                case "removal":
                    Node.Destroy();
                    break;
            }
        }

        protected override void OnFrame(float deltaTime) => Throw("frame step");

        protected override void OnDestroyed() => Throw("removal");

        private IEnumerator Steps()
        {
            // The first advance ends at this yield, so the exception comes from resuming the
            // routine, not from its first advance.
            yield return null;
            throw new Boom(Site);
        }

        private void Throw(string site)
        {
            if (Site == site && (Repeats || !_thrown))
            {
                // Set before the throw, which leaves the method, so that later calls stay quiet
                // unless Repeats is set.
                _thrown = true;
                throw new Boom(site);
            }
        }
    }

    /// <summary>
    /// Each name must match a string used in Faulty, Stage or Trigger; one that matches nothing
    /// sets off no fault and fails both theories.
    /// </summary>
    public static TheoryData<string> Sites => ["start", "frame step", "delayed step", "routine", "removal", "input", "end-of-frame listener", "screen build"];

    private static (World World, Recorder Bystander, List<FrameFault> Recovered, GameLog Log) Stage(string site, bool strict, bool recovers = true, bool repeats = false)
    {
        var recovered = new List<FrameFault>();
        var log = new GameLog(echoToConsole: false);
        Recorder bystander = null!;
        var world = TestWorld.Create(
            new DelegateScreen("First", (root, _) =>
            {
                bystander = root.Child("Bystander").Add(new Recorder("b", []));
                root.Child("Faulty").Add(new Faulty { Site = site, Repeats = repeats });
                root.Child("Button", l => l.Anchored(0.5f, 0.5f, 400, 200)).AddButton("Test.press", () => throw new Boom("input"));
            }),
            new DelegateScreen("Broken", (_, _) => throw new Boom("screen build")));
        // The log, strictness and recovery are set before the screen loads, because the start site
        // already faults during the set-up below.
        world.Services.Log = log;
        world.Faults.Strict = strict;
        if (recovers)
        {
            world.Faults.Recover = recovered.Add;
        }

        world.LoadScreen(0);
        world.Step(TestWorld.Step);
        return (world, bystander, recovered, log);
    }

    /// <summary>Sets the site's fault off in the next step (the start, frame and removal sites go off by themselves).</summary>
    private static void Trigger(World world, string site)
    {
        switch (site)
        {
            case "input":
                world.Input.PointerDown(new Vector2(540, 1170));
                world.Input.PointerUp(new Vector2(540, 1170));
                break;
            case "end-of-frame listener":
                // The listener stays subscribed over the following frames; this flag holds it to
                // one fault, as Assert.Single requires.
                var once = false;
                world.FrameEnded += () =>
                {
                    if (!once)
                    {
                        once = true;
                        throw new Boom(site);
                    }
                };
                break;
            case "screen build":
                world.LoadScreen("Broken");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_fault_is_logged_the_frame_runs_on_and_the_recovery_gets_it_once_at_the_end_of_the_step(string site)
    {
        var (world, bystander, recovered, log) = Stage(site, strict: false);
        Trigger(world, site);
        world.Frames(3);

        var fault = Assert.Single(recovered);
        Assert.IsType<Boom>(fault.Exception);
        Assert.Contains(log.Recent, l => l.StartsWith("warning: fault in ", StringComparison.Ordinal) && l.Contains("boom in " + site, StringComparison.Ordinal));
        // The remaining three sites throw from a button handler, an event listener and a screen
        // builder, so Faulty has no part in them.
        if (site is not ("input" or "end-of-frame listener" or "screen build"))
        {
            Assert.Contains(nameof(Faulty), fault.Where, StringComparison.Ordinal);
        }
        // The bystander belongs to the screen First, which loading Broken leaves behind. Otherwise
        // four steps have run, one in Stage and three here, so the bound of 3 leaves room for one
        // uncounted.
        if (site != "screen build")
        {
            // The others of the screen had their frame steps all along.
            Assert.True(bystander.Frames >= 3, site + ": " + bystander.Frames);
        }
    }

    [Theory]
    [MemberData(nameof(Sites))]
    public void Strict_or_without_a_recovery_the_same_exception_comes_out_of_the_step(string site)
    {
        // The first pair shows that Strict wins over a recovery that is set, the second that a
        // missing recovery is enough by itself.
        foreach (var (strict, recovers) in new[] { (true, true), (false, false) })
        {
            World world;
            List<FrameFault> recovered;
            Boom? thrown = null;
            // Stage belongs inside the try because a fault such as start comes out before it
            // returns. Only Boom is caught, so a wrapped exception would fail the test.
            try
            {
                (world, _, recovered, _) = Stage(site, strict, recovers);
                Trigger(world, site);
                world.Frames(3);
            }
            catch (Boom e)
            {
                thrown = e;
                recovered = [];
            }

            Assert.NotNull(thrown);
            Assert.Equal("boom in " + site, thrown.Message);
            Assert.Empty(recovered);
        }
    }

    [Fact]
    public void A_game_that_faults_again_right_after_each_recovery_is_let_go_after_the_limit()
    {
        var (world, _, recovered, log) = Stage("frame step", strict: false, repeats: true);
        world.Faults.RecoveryLimit = 3;
        // Stage's own step has already faulted once, so two more make 1 + 2 = 3 recoveries,
        // exactly the limit; the fault of the next step is the one let out.
        world.Frames(2);
        Assert.Equal(3, recovered.Count);

        Assert.Throws<Boom>(() => world.Step(TestWorld.Step));
        Assert.Contains(log.Recent, l => l.Contains("giving up", StringComparison.Ordinal));

        // Once the window has passed, a fault is recovered from again.
        world.Faults.RecoveryWindowSeconds = 0.01f;
        // Faulty still throws in these steps, so Frames returning normally already shows that the
        // recovery took the faults again.
        world.Frames(2);
        Assert.True(recovered.Count > 3);
    }
}
