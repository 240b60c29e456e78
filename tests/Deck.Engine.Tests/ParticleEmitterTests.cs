/*
 * Checks that a burst fired as a screen opens uses the node's laid-out size. The emitter sits on a
 * layer stretched over the screen, and after some frames the world is rendered into Spots, which
 * keeps the centre of each fill and picture.
 */
using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;

namespace Deck.Engine.Tests;

public class ParticleEmitterTests
{
    private sealed class Spots : ICanvasPainter
    {
        public readonly List<Vector2> Centres = [];

        public void FillQuad(Quad quad, Rgba color, float cornerRadius) => Centres.Add(quad.Bounds.Center);

        public void DrawPicture(Picture picture, Quad quad, Rgba tint, float slice, float fill, float sliceSize = 0) => Centres.Add(quad.Bounds.Center);

        public void DrawText(string text, Quad quad, TextStyle style, Rgba color)
        {
        }

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }
    }

    [Fact]
    public void A_burst_on_a_screen_that_just_opened_spreads_over_the_whole_node_not_its_corner()
    {
        ParticleEmitter emitter = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var layer = root.Child("Layer", l => l.Stretch());
            // Without speed the particles stay where they were born, and without a rate the burst
            // alone accounts for the 40 alive.
            emitter = layer.Add(new ParticleEmitter { Burst = 40, RatePerSecond = 0, StartSpeed = 0, SizeRange = new Vector2(10, 10) });
        });
        world.Frames(20);

        var spots = new Spots();
        world.Render(spots);

        Assert.Equal(40, emitter.LiveCount);
        var screen = emitter.Node.Geometry.Quad.Bounds;
        Assert.True(screen.Width > 100, "the layer should cover the screen");
        // An even spread puts about 15 in 16 outside this corner, so 20 of 40 leaves ample room
        // for chance.
        Assert.True(spots.Centres.Count(c => c.X > screen.Width / 4 || c.Y > screen.Height / 4) > 20,
            "the burst sits in a corner: " + string.Join(" ", spots.Centres.Take(5)));
    }
}
