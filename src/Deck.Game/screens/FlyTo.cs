using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Shows where something a tap gave went: a token (a "+6" with a coin, a card's back) rises from where
/// it was tapped, flies to its counter or list and fades there, and the target swells as it lands. It only
/// draws the change, which the model has made already, and it uses no random draws.
/// </summary>
public sealed class FlyTo : Behaviour
{
    public const float Seconds = 0.9f;

    public SceneNode? Target;

    /// <summary>The canvas point the token starts from.</summary>
    public Vector2 From;

    /// <summary>The size of the token when it lands, a fraction of its own.</summary>
    public float EndScale = 0.5f;

    private float _time;
    private bool _placed;
    private Vector2 _from;
    private Vector2 _travel;

    /// <summary>
    /// Sends a token drawn by <paramref name="look"/> (into a node of <paramref name="size"/>) from the canvas
    /// point <paramref name="from"/> to <paramref name="target"/>, on the screen's flight layer; nothing on a
    /// screen without one.
    /// </summary>
    public static SceneNode? Launch(World world, string name, Vector2 from, SceneNode? target, Vector2 size, Action<SceneNode> look)
    {
        var layer = world.Find(ConfirmPanel.FlightLayerName);
        if (layer == null || target == null)
        {
            return null;
        }

        var token = layer.Child(name, l => l.At(0, 0, size.X, size.Y));
        token.AddGroup(1, interactable: false, blocksInput: false);
        look(token);
        token.Layout.Position = ToLayer(layer, from) - size / 2;
        token.Add(new FlyTo { Target = target, From = from });
        return token;
    }

    /// <summary>
    /// A canvas point in the layer's own units: the layer stretches over its screen's frame, which may be
    /// drawn scaled.
    /// </summary>
    internal static Vector2 ToLayer(SceneNode layer, Vector2 canvas)
    {
        var box = layer.Geometry.Quad.Bounds;
        var units = layer.Geometry.LayoutRect.Width > 0 ? box.Width / layer.Geometry.LayoutRect.Width : 1f;
        return (canvas - new Vector2(box.X, box.Y)) / units;
    }

    protected override void OnFrame(float deltaTime)
    {
        if (Node.Parent is not { } layer || Target == null)
        {
            Node.Destroy();
            return;
        }

        if (!_placed)
        {
            _placed = true;
            _from = ToLayer(layer, From);
            _travel = ToLayer(layer, Target.Geometry.Quad.Bounds.Center) - _from;
        }

        _time += deltaTime;
        var t = Math.Clamp(_time / Seconds, 0f, 1f);
        var rise = Easing.OutCubic(Math.Min(1f, t * 4f)) * -90f;
        var fly = Easing.InOutSine(Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f));
        var size = Node.Layout.Size;
        var centre = _from + _travel * fly + new Vector2(0, rise * (1f - fly));
        Node.Layout.Position = centre - size / 2;
        var scale = 1f + (EndScale - 1f) * fly;
        Node.Scale = new Vector2(scale, scale);
        if (Node.Get<OpacityGroup>() is { } group)
        {
            group.Alpha = t < 0.85f ? 1f : (1f - t) / 0.15f;
        }

        if (t >= 1f)
        {
            Target.Scale = new Vector2(1.25f, 1.25f);
            if (Target.Get<ScaleSettle>() == null)
            {
                Target.Add(new ScaleSettle());
            }

            Node.Destroy();
        }
    }
}
