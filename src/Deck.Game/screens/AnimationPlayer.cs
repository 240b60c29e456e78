using Deck.Engine.Effects;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Fires the named animations of a button or panel: a toggling selection, a press, a winner banner
/// leaving, and the inventory panel going up and down.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    public AnimationController? anime;
    public AnimationController? Pressed;
    public bool selected;

    /// <summary>
    /// Gives a node the game's standard animations and a player for them, in one line:
    /// <c>AnimationPlayer.AttachTo(button)</c>. <paramref name="travel"/> is how far the panel moves
    /// (canvas units) between its raised and its lowered place for "GoUp" and "GoDown".
    /// </summary>
    public static AnimationPlayer AttachTo(SceneNode node, float travel = 900)
    {
        var controller = node.Get<AnimationController>() ?? node.Add(new AnimationController());
        PresentationClips.AddStandard(controller, travel);
        return node.Get<AnimationPlayer>() ?? node.Add(new AnimationPlayer());
    }

    protected override void OnStart() => anime = Node.Get<AnimationController>();

    public void Selected()
    {
        if (selected)
        {
            anime?.Fire("Deselected");
            selected = false;
        }
        else
        {
            anime?.Fire("Selected");
            selected = true;
        }
    }

    public void ButtonPressed()
    {
        Pressed = Node.Get<AnimationController>();
        anime?.Fire("Pressed");
    }

    public void WinnerOut() => anime?.Fire("WinnerOut");

    public void InventoryUp()
    {
        anime = Node.Get<AnimationController>();
        anime?.Fire("GoUp");
    }

    public void InventoryDown()
    {
        anime = Node.Get<AnimationController>();
        anime?.Fire("GoDown");
    }
}
