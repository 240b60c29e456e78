/*
 * Start looks up the counter icon, adds the optional trail under the coin and starts the fade;
 * each frame then steps the coin towards the icon's current centre until it lands, which schedules
 * its removal.
 */
using System.Collections;
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Engine.Timing;

namespace Deck.Game.Economy;

/// <summary>A paid-out coin: fades in while it flies straight to the coin counter's icon, and ends a second after arriving.</summary>
public sealed class CoinThrower : Behaviour
{
    public SceneNode? destination;
    /// <summary>
    /// Distance covered per frame, not per second: the step ignores deltaTime.
    /// </summary>
    public float speed = 40f;
    public NodeTemplate? particlePrefab;
    public SceneNode? MyParticle;
    public Image? CoinImage;

    protected override void OnStart()
    {
        // Replaces any destination assigned before start; while none is found, the coin stays
        // where it is.
        destination = World.Find("CoinImage");
        if (particlePrefab != null)
        {
            MyParticle = World.Create(particlePrefab, Node);
        }

        StartRoutine(CoinFadeOut());
    }

    /// <summary>The coin shows up over a third of a second.</summary>
    public IEnumerator CoinFadeOut() => Ramp.Over(World.Clock, 0f, 1f, 1f / 3f, t =>
    {
        if (CoinImage != null)
        {
            CoinImage.Color = Rgba.White.WithAlpha(t);
        }
    });

    protected override void OnFrame(float deltaTime)
    {
        if (destination == null || destination.IsDestroyed)
        {
            return;
        }

        var here = Node.Geometry.LayoutRect.Center;
        var there = destination.Geometry.LayoutRect.Center;
        var offset = there - here;
        var distance = offset.Length();
        // The last step is the whole remainder, so the coin cannot overshoot: at speed 40, a
        // distance of 100 goes 40, 40, 20.
        var moved = distance <= speed || distance == 0 ? offset : offset / distance * speed;
        Node.Layout.Position += moved;
        var after = here + moved;
        if (Vector2.DistanceSquared(after, there) < 1e-10f)
        {
            RunLater(nameof(Die), 1f, Die);
        }
    }

    public void Die() => Node.Destroy();
}
