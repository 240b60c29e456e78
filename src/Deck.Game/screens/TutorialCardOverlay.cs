using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Lets a match overlay go out of sight once its card leaves play. The overlay belongs to the card, so
/// without this it would travel into a pile with it and stick out there; it stays in the tree (hidden)
/// so that the skip control still finds and removes it.
/// </summary>
public sealed class TutorialCardOverlay : Behaviour
{
    public const string PlaySlotTag = "ActivePlayerHand";
    private const float FadePerSecond = 6f;

    public bool Hidden { get; private set; }

    protected override void OnFrame(float deltaTime)
    {
        var group = Node.Get<OpacityGroup>();
        if (Hidden || group == null || Node.Parent?.Parent?.Tag == PlaySlotTag)
        {
            return;
        }

        group.Alpha = Math.Max(0f, group.Alpha - FadePerSecond * deltaTime);
        if (group.Alpha <= 0f)
        {
            group.Interactable = false;
            group.BlocksInput = false;
            Hidden = true;
        }
    }
}
