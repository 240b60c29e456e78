using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Makes the captions and decorations of a button follow the alpha of the button's own image, so a fade
/// of that image fades the whole button.
/// </summary>
public sealed class FadeWithImage : Behaviour
{
    private readonly List<(Image Image, float Alpha)> _images = new();
    private readonly List<(Label Label, float Alpha)> _labels = new();
    private Image? _source;

    protected override void OnStart()
    {
        _source = Node.Get<Image>();
        foreach (var child in Node.Children)
        {
            child.Visit(node =>
            {
                foreach (var behaviour in node.Behaviours)
                {
                    switch (behaviour)
                    {
                        case Image image:
                            _images.Add((image, image.Color.A));
                            break;
                        case Label label:
                            _labels.Add((label, label.Color.A));
                            break;
                    }
                }
            });
        }

        Apply();
    }

    protected override void OnFrame(float deltaTime) => Apply();

    private void Apply()
    {
        var alpha = Math.Clamp(_source?.Color.A ?? 1f, 0f, 1f);
        foreach (var (image, baseAlpha) in _images)
        {
            image.Alpha = baseAlpha * alpha;
        }

        foreach (var (label, baseAlpha) in _labels)
        {
            label.Color = label.Color.WithAlpha(baseAlpha * alpha);
        }
    }
}

/// <summary>Moves the open category's button up to the first row while its hand panel is shown.</summary>
public sealed class CategorySlide : Behaviour
{
    public string Category = "";

    /// <summary>How far up the button moves when its category is open, in canvas units (negative is up).</summary>
    public float OpenOffset;

    protected override void OnFrame(float deltaTime)
    {
        var open = HubPart.Of(World).CategoryOpen && HubPart.Of(World).OpenCategory == Category;
        var target = open ? OpenOffset : 0f;
        var y = Node.Layout.Position.Y;
        y += (target - y) * Math.Min(1f, deltaTime * 14f);
        if (MathF.Abs(target - y) < 0.5f)
        {
            y = target;
        }

        Node.Layout.Position = new Vector2(0, y);
    }
}

/// <summary>A coin of the win payout: flies from where it appears to the coin counter, then goes.</summary>
public sealed class CoinFlight : Behaviour
{
    public SceneNode? Target;

    public float Duration = 0.75f;

    /// <summary>Where the coin first scatters to; drawn at random when not given (a given one leaves the game's random draws alone).</summary>
    public Vector2? Spread;

    private Vector2 _spread;
    private Vector2 _travel;
    private float _time;

    protected override void OnStart()
    {
        var random = World.Services.Random;
        _spread = Spread ?? new Vector2(random.Range(-160f, 160f), random.Range(-120f, 120f));
        if (Target != null)
        {
            var from = Node.Geometry.Quad.Bounds.Center;
            var to = Target.Geometry.Quad.Bounds.Center;
            _travel = to - from;
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        _time += deltaTime;
        var t = Math.Clamp(_time / Duration, 0f, 1f);
        var eased = Easing.InOutSine(t);
        var start = _spread * Easing.OutCubic(Math.Min(1f, t * 3f));
        var arc = new Vector2(0, -220f * Easing.Bump(t));
        Node.Layout.Position = Vector2.Lerp(start, _travel, eased) + arc;
        var scale = 1f + 0.35f * Easing.Bump(Math.Min(1f, t * 2f)) - 0.4f * t;
        Node.Scale = new Vector2(scale, scale);
        if (t >= 1f)
        {
            if (Target != null)
            {
                // The counter's icon swells as the coin lands and settles back on its own.
                Target.Scale = new Vector2(1.3f, 1.3f);
            }

            Node.Destroy();
        }
    }
}

/// <summary>Eases its object's scale back to 1 after something enlarged it for a moment.</summary>
public sealed class ScaleSettle : Behaviour
{
    protected override void OnFrame(float deltaTime)
    {
        var scale = Node.Scale.X;
        if (scale == 1f)
        {
            return;
        }

        scale += (1f - scale) * Math.Min(1f, deltaTime * 10f);
        if (MathF.Abs(scale - 1f) < 0.005f)
        {
            scale = 1f;
        }

        Node.Scale = new Vector2(scale, scale);
    }
}

/// <summary>Removes its object a fixed time after it appears (one-off effects).</summary>
public sealed class RemoveAfter : Behaviour
{
    public float Seconds = 1f;

    protected override void OnStart() => RunLater("Remove", Seconds, () => Node.Destroy());
}

/// <summary>Shows its object only while a container has no children (the empty state of a list).</summary>
public sealed class EmptyListNote : Behaviour
{
    public SceneNode? Container;

    public SceneNode? Note;

    protected override void OnFrame(float deltaTime) => Note?.SetActive(Container != null && Container.ChildCount == 0);
}

/// <summary>Lets taps pass through a faded-out control, so an invisible button never eats a tap meant for what lies below.</summary>
public sealed class PassTapsWhenClear : Behaviour
{
    protected override void OnFrame(float deltaTime)
    {
        if (Node.Get<OpacityGroup>() is { } group)
        {
            group.BlocksInput = group.Alpha > 0.01f;
        }
    }
}

/// <summary>
/// Lets taps pass through the hand panel once its category was closed, so the category buttons under
/// the fading panel react at once.
/// </summary>
public sealed class TapsOnlyWhileOpen : Behaviour
{
    protected override void OnFrame(float deltaTime)
    {
        if (Node.Get<OpacityGroup>() is { } group)
        {
            group.BlocksInput = HubPart.Of(World).CategoryOpen;
        }
    }
}
