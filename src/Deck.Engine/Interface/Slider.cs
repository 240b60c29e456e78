using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>A bar whose value stays within 0…1; its fill node's right edge follows the value.</summary>
public sealed class Slider : Behaviour, IArranger
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public SceneNode? FillNode { get; set; }

    public void Arrange(RectF ownRect)
    {
        if (FillNode != null)
        {
            FillNode.Layout.AnchorMin = Vector2.Zero;
            FillNode.Layout.AnchorMax = new Vector2(_value, 1);
        }
    }
}
