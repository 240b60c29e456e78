/*
 * Opens each listed screen with a stocked profile, optionally opens a panel or pop-up on it, and
 * collects the labels whose drawn size falls below Theme.MinTextSize. The size is measured after
 * scaling, so a large font on a shrunken node can still fail. Labels nobody can see and the
 * gallery's side cards are left out.
 */
using Deck.Engine.Interface;
using Deck.Game.Screens;
using Deck.Game.Tests.Economy;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

/// <summary>No screen draws text below the game's smallest size (what a player can still read in the default window).</summary>
public class TextSizeTests
{
    [Theory]
    [InlineData(ScreenNames.Opening)]
    [InlineData(ScreenNames.CategorySelection)]
    [InlineData(ScreenNames.Store)]
    [InlineData(ScreenNames.Inventory)]
    [InlineData(ScreenNames.Gallery)]
    [InlineData(ScreenNames.Offline)]
    [InlineData(ScreenNames.LobbyDecider)]
    [InlineData(ScreenNames.RandomLobby)]
    [InlineData(ScreenNames.FriendLobby)]
    [InlineData(ScreenNames.Opening, "CoinCodeButton")]
    [InlineData(ScreenNames.Store, "Clacket")]
    public void No_text_on_the_screen_is_drawn_below_the_smallest_size(string screen, string? open = null)
    {
        using var game = EconomyGame.Open(screen, p => p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 10));
        if (screen == ScreenNames.CategorySelection)
        {
            game.Tap("Cars");
        }

        // A pop-up of the screen: the coin pad, the rewarded video.
        if (open != null)
        {
            // The control may appear some time after the screen does, so the tap waits for it, for
            // at most 600 frames.
            game.RunUntil(() => game.Find(open) != null, 600, open);
            game.Tap(open);
        }

        game.Seconds(1.5f);
        // Inactive, blank and almost transparent labels are skipped, whether the transparency is
        // the label's own or comes from its node's geometry. Half a unit of slack absorbs rounding
        // in the scaled size.
        var small = game.World.FindAll<Label>()
            .Where(l => l.Node.ActiveInTree && l.Text.Trim().Length > 0 && l.Color.A > 0.01f && l.Node.Geometry.Alpha > 0.01f && !OnASideCard(l.Node))
            .Select(l => (Label: l, Size: DrawnSize(l)))
            .Where(x => x.Size < Theme.MinTextSize - 0.5f)
            .Select(x => $"{Path(x.Label.Node)} '{x.Label.Text}' at {x.Size:0.0}")
            .ToList();

        Assert.True(small.Count == 0, $"{screen}: {small.Count} texts too small:\n" + string.Join("\n", small));
    }

    // The gallery's neighbours of the centred card are previews at the list's side scale, not for reading.
    private static bool OnASideCard(Deck.Engine.Scene.SceneNode node)
    {
        // The nearest ancestor with a CircularListBox decides: full scale means the centred card,
        // which is checked like other text.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Get<Deck.Engine.Interface.CircularListBox>() != null)
            {
                return n.Scale.X < 0.99f;
            }
        }

        return false;
    }

    private static float DrawnSize(Label label)
    {
        // The font size is multiplied by drawn height over layout height: size 20 in a box 40 high
        // but drawn 30 high counts as 15. A box without height gives no ratio, so the plain font
        // size is used.
        var geometry = label.Node.Geometry;
        return geometry.LayoutRect.Height > 0 ? label.FontSize * geometry.Quad.Bounds.Height / geometry.LayoutRect.Height : label.FontSize;
    }

    private static string Path(Deck.Engine.Scene.SceneNode node)
    {
        var names = new List<string>();
        // Collects at most four names from the label upwards, then reverses them so the path reads
        // from ancestor to label.
        for (var n = node; n != null && names.Count < 4; n = n.Parent)
        {
            names.Add(n.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
