/*
 * Builds interface trees through extension methods on SceneNode, so a screen can be written as
 * chained calls. Child creates a node, lays it out and attaches it, and the other methods then add
 * behaviours to a node or change its state. Those that add a behaviour return it for further
 * setup, while the rest return the node so the chain can go on.
 */
using System.Numerics;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>Short forms for building interface trees in code.</summary>
public static class NodeBuilding
{
    /// <summary>Adds a child node; <paramref name="layout"/> places it (it fills the parent when omitted).</summary>
    public static SceneNode Child(this SceneNode parent, string name, Action<RectLayout>? layout = null)
    {
        var node = new SceneNode(name);
        if (layout == null)
        {
            // RectLayout starts as a 100 by 100 box at the parent's centre, so filling the parent
            // needs this call.
            node.Layout.Stretch();
        }
        else
        {
            layout(node.Layout);
        }

        parent.Add(node);
        return node;
    }

    public static Image AddImage(this SceneNode node, Picture? picture, Rgba? color = null, bool catchesTaps = false)
    {
        var image = node.Add(new Image { Picture = picture, CatchesTaps = catchesTaps });
        // A null colour keeps the Image's own default.
        if (color.HasValue)
        {
            image.Color = color.Value;
        }

        return image;
    }

    public static Image AddFill(this SceneNode node, Rgba color, float cornerRadius = 0, bool catchesTaps = false) =>
        node.Add(new Image { Color = color, CornerRadius = cornerRadius, CatchesTaps = catchesTaps });

    public static Label AddLabel(this SceneNode node, string text, float size, Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = node.Add(new Label { Text = text, FontSize = size, Align = align, Bold = bold });
        if (color.HasValue)
        {
            label.Color = color.Value;
        }

        return label;
    }

    /// <summary>Makes the node a button: its image (added when missing) catches taps.</summary>
    public static Button AddButton(this SceneNode node, string operation, Action handler)
    {
        // An existing image or button is reused, so a picture added earlier becomes the tap
        // surface, even if it was created with catchesTaps false.
        var image = node.Get<Image>() ?? node.Add(new Image { Color = Rgba.Clear });
        image.CatchesTaps = true;
        var button = node.Get<Button>() ?? node.Add(new Button());
        button.Bind(operation, handler);
        return button;
    }

    public static OpacityGroup AddGroup(this SceneNode node, float alpha = 1, bool interactable = true, bool blocksInput = true) =>
        node.Add(new OpacityGroup { Alpha = alpha, Interactable = interactable, BlocksInput = blocksInput });

    public static SceneNode WithTag(this SceneNode node, string tag)
    {
        node.Tag = tag;
        return node;
    }

    public static SceneNode Inactive(this SceneNode node)
    {
        node.SetActive(false);
        return node;
    }

    public static SceneNode Scaled(this SceneNode node, float scale)
    {
        // Replaces the scale instead of multiplying it: 2 and then 3 gives 3, not 6.
        node.Scale = new Vector2(scale, scale);
        return node;
    }
}
