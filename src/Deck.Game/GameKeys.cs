using System.Collections.Frozen;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game;

/// <summary>
/// The keyboard's shortcuts for what a finger does: Escape taps the close control of the topmost panel (on
/// the hub, the open category's banner, which closes its hand panel), or else the screen's way back; on the open coin pad the digit keys tap its digits and Enter its confirm.
/// Every key ends in a tap through the real hit testing, so a covered or disabled control does nothing.
/// </summary>
public static class GameKeys
{
    /// <summary>Controls that close the panel they sit on, the first choice of Escape.</summary>
    public static readonly FrozenSet<string> CloseOperations = new[]
    {
        "CoinPad.close", "Disconnecting.DestroyExitPanel", "RewardVideoService.close", "SaveNoticePanel.close",
        "StarHandler.hideGift", "StoreHandler.hideGift", "StoreHandler.closePanel", "TutorialClose.EndTutorial",
        "StoreHandler.closeCartFull", "StarHandler.closeCartFull", "PackReveal.skip", "FriendLobby.LeaveFriendRoom",
        "ConfirmPanel.no", "SettingsPanel.close",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Controls that leave the screen (or ask to leave the match), Escape's choice when no panel is open.</summary>
    public static readonly FrozenSet<string> BackOperations = new[]
    {
        "FriendLobby.goPlay", "LobbyManManager.goPlay", "RandomLobby.OnCancelButtonClicked", "RandomLobby.BackToChoice",
        "GalleryHandler.goPlay", "InventoryViewer.goCategory", "StoreHandler.goCategory", "PlaceholderScreen.goHub",
        "ResultPanel.hub", "OfflineCompare.WantToExit", "Disconnecting.WantToExit",
    }.ToFrozenSet(StringComparer.Ordinal);

    public static void Install(World world) => world.Input.KeyPressed += key => OnKey(world, key);

    private static void OnKey(World world, Key key)
    {
        switch (key)
        {
            case Key.Escape:
                var target = Topmost(world, CloseOperations) ?? OpenCategoryBanner(world) ?? Topmost(world, BackOperations);
                if (target != null)
                {
                    world.Input.TapAt(target.Node);
                }

                break;
            case >= Key.D0 and <= Key.D9:
                TapOnCoinPad(world, "Digit" + (key - Key.D0));
                break;
            case Key.Enter:
                TapOnCoinPad(world, "ConfirmButton");
                break;
        }
    }

    private static void TapOnCoinPad(World world, string control)
    {
        var pad = world.Find(CoinPad.ObjectName);
        var button = pad?.GetAllInSubtree<Button>().FirstOrDefault(b => b.Node.Name == control);
        if (button != null && Reachable(world, button))
        {
            world.Input.TapAt(button.Node);
        }
    }

    /// <summary>On the hub with a category's hand panel open: that category's banner, whose tap closes the panel.</summary>
    private static Button? OpenCategoryBanner(World world)
    {
        if (world.Services.Find<GameSession>() is not { Hub: { CategoryOpen: true, OpenCategory: { Length: > 0 } category } })
        {
            return null;
        }

        var operation = "CategoryViewer." + category + "Selected";
        return world.FindAll<Button>().LastOrDefault(b => b.Operation == operation && Reachable(world, b));
    }

    /// <summary>The last-drawn reachable control bound to one of the operations, or null.</summary>
    private static Button? Topmost(World world, IReadOnlySet<string> operations) =>
        world.FindAll<Button>().LastOrDefault(b => operations.Contains(b.Operation) && Reachable(world, b));

    /// <summary>Whether a finger at the control's centre would reach it: active, interactable, not covered.</summary>
    private static bool Reachable(World world, Button button)
    {
        if (!button.IsInteractableInTree)
        {
            return false;
        }

        var hit = world.Input.HitTest(button.Node.Geometry.Quad.Bounds.Center);
        for (var node = hit; node != null; node = node.Parent)
        {
            if (node == button.Node)
            {
                return true;
            }
        }

        return false;
    }
}
