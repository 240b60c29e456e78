/*
 * Tests music fades, animations, particles, timed removal and drag settings in a BareWorld, where
 * time moves only in steps of a sixtieth of a second. Most tests put a behaviour on a node, run
 * one frame so that it can start, trigger it and compare values after a known time. Music builds a
 * sound with its fade control, and Runs folds a frame-by-frame record into stretches of equal
 * values.
 */
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Platform;
using Deck.Engine.Scene;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

public class EffectsTests
{
    [Theory]
    [InlineData(true, 0.75f, 0.34999990f)]
    [InlineData(false, 0.4f, 0.80000007f)]
    public void MusicFadesReachTheirLevelInNineFramesAndStay(bool down, float first, float last)
    {
        var game = new BareWorld();
        var (music, control) = Music(game, 0.8f);

        if (down)
        {
            control.GoDown();
        }
        else
        {
            control.GoUp();
        }

        // The first entry is the level right after the call, before any frame. Eight more changes
        // of about 0.05 follow: 0.75 - 0.4 = 0.35 going down and 0.4 + 0.4 = 0.8 going up. The
        // expected ends are slightly off these because float rounding adds up.
        var volumes = new List<float> { music.Volume };
        for (var i = 0; i < 12; i++)
        {
            game.Frames(1);
            volumes.Add(music.Volume);
        }

        Assert.Equal(first, volumes[0], 1e-6f);
        Assert.Equal(9, volumes.Distinct().Count());
        Assert.Equal(last, volumes[8], 1e-6f);
        // Index 8 holds the ninth value, so from there on the level must not move.
        Assert.All(volumes.Skip(8), v => Assert.Equal(last, v, 1e-6f));
    }

    [Fact]
    public void RaisingMusicThatIsAlreadyUpStartsFromTheLobbyLevel()
    {
        var game = new BareWorld();
        var (music, control) = Music(game, 0.8f);

        control.GoUp();

        Assert.Equal(0.4f, music.Volume, 5);
        game.Frames(10);
        Assert.Equal(0.8f, music.Volume, 5);
    }

    [Fact]
    public void SelectionTogglesBetweenItsTwoAnimations()
    {
        var game = new BareWorld();
        var node = game.Node("Toggle");
        var player = AnimationPlayer.AttachTo(node);
        game.Frames(1);

        player.Selected();
        // Half a second lets the animation finish, so the scale is read at rest and not on the
        // way.
        game.Seconds(0.5f);
        var grown = node.Scale.X;
        player.Selected();
        game.Seconds(0.5f);
        var back = node.Scale.X;
        player.Selected();

        Assert.Equal(["Selected", "Deselected", "Selected"], node.Require<AnimationController>().FiredTriggers);
        Assert.Equal(PresentationClips.SelectedScale, grown, 3);
        Assert.Equal(1f, back, 3);
        Assert.True(player.selected);
    }

    [Fact]
    public void QuickPressesDipAndAlwaysComeBackToTheRestingScale()
    {
        var game = new BareWorld();
        var node = game.Node("Banner");
        // A resting scale other than 1 shows that the dip returns to the node's own scale and not
        // to a fixed one.
        node.Scale = new System.Numerics.Vector2(1.1f, 1.1f);
        var player = AnimationPlayer.AttachTo(node);
        game.Frames(1);

        player.ButtonPressed();
        game.Frames(4);
        Assert.True(node.Scale.X < 1.1f);
        // This press and the next come before the dip has recovered. Taking the dipped scale as
        // the new resting scale would leave the node too small at the end.
        player.ButtonPressed();
        game.Frames(3);
        player.ButtonPressed();
        game.Seconds(0.5f);

        Assert.Equal(1.1f, node.Scale.X, 3);
    }

    [Fact]
    public void InventoryPanelSlidesDownByItsTravelAndBackUp()
    {
        var game = new BareWorld();
        var panel = game.Node("Panel");
        var player = AnimationPlayer.AttachTo(panel, travel: 700);
        game.Frames(1);

        player.InventoryDown();
        game.Seconds(0.5f);
        var lowered = panel.Layout.Position.Y;
        player.InventoryUp();
        game.Seconds(0.5f);

        // The travel of 700 is added to a start of 0, and moving up must bring the panel back to
        // that start.
        Assert.Equal(700f, lowered, 2);
        Assert.Equal(0f, panel.Layout.Position.Y, 2);
    }

    [Fact]
    public void WinnerBannerLeavesTheScreen()
    {
        var game = new BareWorld();
        var banner = game.Node("Winner(Clone)");
        var player = AnimationPlayer.AttachTo(banner);
        game.Frames(1);

        player.WinnerOut();
        game.Seconds(1);

        Assert.True(banner.Layout.Position.Y < -2000, $"banner only moved to {banner.Layout.Position.Y}");
    }

    [Fact]
    public void ParticlesAlternateDiagonalsWithTheirHoldTimes()
    {
        // First row 2, then the draws pick rows 0 and 3.
        var game = new BareWorld(new ScriptedRandom(2, 0, 3, 1));
        var node = game.Node("Particles");
        var emitter = node.Add(new ParticleEmitter { Emitting = false });
        var particles = node.Add(new MainMenuParticles { myParticles = emitter });

        var rows = new List<(int Row, float X, float Y)>();
        // These 240 frames cover about 120 for the first row and 60 for the second, which leaves
        // some 60 to see the third.
        for (var i = 0; i < 60 * 4; i++)
        {
            game.Frames(1);
            rows.Add((particles.RowIndex, emitter.Velocity.X, emitter.Velocity.Y));
        }

        var runs = Runs(rows.Select(r => r.Row));
        Assert.Equal([2, 0, 3], runs.Take(3).Select(r => r.Row));
        // The holds are two seconds and one second; the spare frames allow for summed float steps
        // ending a hold slightly late.
        Assert.InRange(runs[0].Frames, 120, 122);
        Assert.InRange(runs[1].Frames, 60, 62);
        Assert.Contains((2, 3f, -3f), rows);
        Assert.Contains((0, 3f, 3f), rows);
        Assert.Contains((3, -3f, 3f), rows);
    }

    [Fact]
    public void SelfDestroyerRemovesItsObjectAfterAboutTwoAndAHalfSeconds()
    {
        var game = new BareWorld();
        var effect = game.Node("Sparkle");
        effect.Add(new SelfDestroyer());

        // The two samples, at 2.4 s and about 2.6 s, close in on the moment of removal from both
        // sides.
        game.Seconds(2.4f);
        Assert.False(effect.IsDestroyed);
        game.Seconds(0.2f);
        Assert.True(effect.IsDestroyed);
    }

    [Theory]
    [InlineData(480, 10, 30)]
    [InlineData(120, 10, 10)]
    [InlineData(420, 10, 26)]
    [InlineData(0, 10, 10)]
    [InlineData(320, 7, 14)]
    public void DragThresholdFollowsTheScreenDensity(float dpi, float threshold, float expected)
    {
        var game = new BareWorld();
        // Both values are set before Drag gets its first frame, since it works out the new
        // threshold from them. The expected results fit threshold × dpi / 160 as a whole number,
        // never below the starting threshold: 420 gives 26.25, so 26, while 120 gives 7.5 and
        // stays at 10.
        game.Screen.Dpi = dpi;
        game.World.Input.DragThresholdPixels = threshold;

        game.Node("Drag").Add(new Drag());
        game.Frames(1);

        Assert.Equal(expected, game.World.Input.DragThresholdPixels);
    }

    private static (SoundSource Music, AudioControl Control) Music(BareWorld game, float volume)
    {
        var node = game.Node("Music");
        var music = node.Add(new SoundSource { IsMusic = true, Volume = volume });
        var control = node.Add(new AudioControl());
        // Gives the control a frame to start before a test calls it.
        game.Frames(1);
        return (music, control);
    }

    private static List<(int Row, int Frames)> Runs(IEnumerable<int> values)
    {
        var runs = new List<(int Row, int Frames)>();
        foreach (var value in values)
        {
            // Only the last run can grow, so a value that returns later opens a new one: 2, 2, 0,
            // 2 becomes (2, 2), (0, 1), (2, 1).
            if (runs.Count > 0 && runs[^1].Row == value)
            {
                runs[^1] = (value, runs[^1].Frames + 1);
            }
            else
            {
                runs.Add((value, 1));
            }
        }

        return runs;
    }
}
