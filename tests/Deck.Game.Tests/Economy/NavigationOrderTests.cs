using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>The bottom bar and the category tabs read from the right, in one order on every screen.</summary>
public class NavigationOrderTests
{
    private static readonly string[] BarReadingOrder = [EconomyTexts.Home, EconomyTexts.MyCards, EconomyTexts.Store, EconomyTexts.Gallery];
    private static readonly string[] TabReadingOrder = [EconomyTexts.Cars, EconomyTexts.Planes, EconomyTexts.Bikes, EconomyTexts.Footballers];

    [Fact]
    public void Every_screen_has_the_same_bottom_bar_in_right_to_left_order_with_its_own_link_lit()
    {
        List<float>? firstPlaces = null;
        foreach (var screen in new[] { ScreenNames.CategorySelection, ScreenNames.Store, ScreenNames.Inventory, ScreenNames.Gallery })
        {
            using var game = EconomyGame.Open(screen);
            var links = BarReadingOrder.Select(caption => LinkWithCaption(game, caption, bottomBar: true)).ToList();
            var places = links.Select(l => l.Geometry.Quad.Bounds.Center.X).ToList();

            // Read from the right: each next link stands further left.
            Assert.True(places.Zip(places.Skip(1)).All(p => p.First > p.Second), $"{screen}: links at {string.Join(", ", places)}");
            firstPlaces ??= places;
            Assert.Equal(firstPlaces, places);

            // Only the other screens' links can be tapped.
            var own = Array.IndexOf(new[] { ScreenNames.CategorySelection, ScreenNames.Inventory, ScreenNames.Store, ScreenNames.Gallery }, screen);
            for (var i = 0; i < links.Count; i++)
            {
                Assert.Equal(i != own, links[i].Get<Button>() != null);
            }
        }
    }

    [Theory]
    [InlineData(ScreenNames.Store)]
    [InlineData(ScreenNames.Inventory)]
    [InlineData(ScreenNames.Gallery)]
    public void Category_tabs_start_with_the_cars_on_the_right(string screen)
    {
        using var game = EconomyGame.Open(screen);
        var places = TabReadingOrder.Select(caption => LinkWithCaption(game, caption, bottomBar: false).Geometry.Quad.Bounds.Center.X).ToList();

        Assert.True(places.Zip(places.Skip(1)).All(p => p.First > p.Second), $"{screen}: tabs at {string.Join(", ", places)}");
    }

    // The control whose caption reads so: the bottom bar's links, or the tabs near the top.
    private static SceneNode LinkWithCaption(GameHarness game, string caption, bool bottomBar)
    {
        var label = game.World.FindAll<Label>()
            .Where(l => l.Text == caption)
            .Single(l => bottomBar == l.Node.Geometry.Quad.Bounds.Y > 2000);
        return label.Node.Parent!;
    }
}
