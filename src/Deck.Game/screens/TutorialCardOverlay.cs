using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Lets a match overlay or backdrop go out of sight once its card leaves play. Both belong to the card,
/// so without this they would travel into a pile with it and stick out there. An overlay stays in the
/// tree (hidden) so that the skip control still finds and removes it; a backdrop keeps its own fade,
/// which works on its opacity group, so here only its picture is faded.
/// </summary>
public sealed class TutorialCardOverlay : Behaviour
{
    public const string PlaySlotTag = "ActivePlayerHand";
    private const float FadePerSecond = 6f;

    private bool _startedInPlay;

    /// <summary>Fade the node's own picture instead of its opacity group.</summary>
    public bool FadesPicture { get; init; }

    public bool Hidden { get; private set; }

    private bool InPlay => Node.Parent?.Parent?.Tag == PlaySlotTag;

    protected override void OnStart() => _startedInPlay = InPlay;

    protected override void OnFrame(float deltaTime)
    {
        if (!_startedInPlay || Hidden || InPlay)
        {
            return;
        }

        var step = FadePerSecond * deltaTime;
        if (FadesPicture && Node.Get<Image>() != null)
        {
            // The backdrop comes in parts (around the match's banner): they fade together.
            var parts = Node.GetAllInSubtree<Image>();
            foreach (var part in parts)
            {
                part.Alpha = Math.Max(0f, part.Alpha - step);
            }

            Hidden = parts.All(p => p.Alpha <= 0f);
        }
        else if (!FadesPicture && Node.Get<OpacityGroup>() is { } group)
        {
            group.Alpha = Math.Max(0f, group.Alpha - step);
            if (group.Alpha <= 0f)
            {
                group.Interactable = false;
                group.BlocksInput = false;
                Hidden = true;
            }
        }
    }
}
