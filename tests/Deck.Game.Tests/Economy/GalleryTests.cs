/*
 * Checks that the gallery lists the cards of the chosen category and tier, swaps its pictures and
 * particles to match, and scrolls in a circle. Tests open the screen through EconomyGame, press
 * buttons by operation name, and compare Listed, what the boxes show, with Folder, what the card
 * library holds. Expected names therefore come from the library and not from a list kept here.
 */
using Deck.Engine.Interface;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

public class GalleryTests
{
    // Boxes in table order: the list redraws its children nearest-last, so child order is not list order.
    private static List<string> Listed(GameHarness game)
    {
        var handler = game.Behaviour<GalleryHandler>().ScrollHandler!;
        var names = handler.Require<CircularList>().Boxes.Select(b => EconomyGame.EntryName(b!.Node)).ToList();
        // Each call also checks that the bank behind the list agrees with the boxes, so a list
        // redrawn from old contents fails here.
        Assert.Equal(names, handler.Require<MyListBank>()._contents);
        return names;
    }

    private static List<string> Folder(GameHarness game, CardCategory category, CardTier tier) =>
        game.Library().CardsInFolder(CardNames.CardFolderPath(category, tier)).Select(c => c.assetName).ToList();

    /// <summary>
    /// Counts live instances across the whole screen. Finding one by name would not do, since
    /// several particles of one tier can exist at once.
    /// </summary>
    private static int Particles(GameHarness game, string name)
    {
        var count = 0;
        game.World.ScreenRoot.Visit(n => count += n.Name == name && !n.IsDestroyed ? 1 : 0);
        return count;
    }

    [Fact]
    public void TheGalleryOpensOnGoldCars()
    {
        using var game = EconomyGame.Open(ScreenNames.Gallery);
        var gallery = game.Behaviour<GalleryHandler>();
        Assert.Equal(1, gallery.SelectedCategory);
        Assert.Equal(Folder(game, CardCategory.Cars, CardTier.Gold), Listed(game));
        Assert.Equal("ImageResources/Gold Presenter2", gallery.Presenter!.Picture!.Path);
        Assert.Equal("ImageResources/GoldOn", gallery.GoldButton!.Picture!.Path);
        Assert.Equal("ImageResources/SilverOff", gallery.SilverButton!.Picture!.Path);
        Assert.Equal("ImageResources/BronzeOff", gallery.BronzeButton!.Picture!.Path);
        Assert.NotNull(game.Find("GoldParticle(Clone)"));
        Assert.Single(game.World.FindAll<CircularList>());
        Assert.Equal(2, game.Behaviour<CircularList>().MaxDisabledBoxes);
    }

    [Fact]
    public void EachTierButtonListsExactlyItsFolderAndSwapsTheParticle()
    {
        // Bikes and planes are locked by default, and a press on a locked button does nothing, so
        // both are unlocked before the screen loads.
        using var game = EconomyGame.Open(ScreenNames.Gallery, p => { p.BikeActive = true; p.PlaneActive = true; });
        game.Press("GalleryHandler.BikeSelected");
        // Opening the screen made the first gold particle, and choosing bikes, which starts on
        // gold, adds a second.
        Assert.Equal(2, Particles(game, "GoldParticle(Clone)"));

        // Each change removes one instance of each other tier's particle.
        game.Press("GalleryHandler.BronzeSelected");
        Assert.Equal(Folder(game, CardCategory.Motorbikes, CardTier.Bronze), Listed(game));
        Assert.Equal(1, Particles(game, "GoldParticle(Clone)"));
        Assert.Equal(1, Particles(game, "BronzeParticle(Clone)"));
        Assert.Equal("ImageResources/Bronze Presenter2", game.Behaviour<GalleryHandler>().Presenter!.Picture!.Path);
        // The new list has to replace the old one, or two would be on screen together.
        Assert.Single(game.World.FindAll<CircularList>());

        game.Press("GalleryHandler.PlaneSelected");
        // Changing category returns to gold, although bronze was chosen just before.
        Assert.Equal(Folder(game, CardCategory.Aeroplanes, CardTier.Gold), Listed(game));
        game.Press("GalleryHandler.SilverSelected");
        Assert.Equal(Folder(game, CardCategory.Aeroplanes, CardTier.Silver), Listed(game));
        Assert.Equal(5, game.Behaviour<MyListBank>().GetListLength());
    }

    [Fact]
    public void TheListWrapsAroundWhenScrolledPastItsEnd()
    {
        using var game = EconomyGame.Open(ScreenNames.Gallery);
        var list = game.Behaviour<CircularList>();
        for (var i = 0; i < 6; i++)
        {
            game.Press("GalleryHandler.nextCard");
            // Gives the list time to finish one step before the next press.
            game.Frames(40);
        }

        // Five gold cars: six steps forward come back round to the second.
        Assert.Equal(1, list.CentredContent);
        Assert.Equal("2 / 5   " + EconomyTexts.Gold, game.Require("TierCaption").GetInSubtree<Label>()!.Text);
    }

    [Fact]
    public void LockedCategoryButtonsStayLocked()
    {
        using var game = EconomyGame.Open(ScreenNames.Gallery);
        var gallery = game.Behaviour<GalleryHandler>();
        Assert.False(gallery.PlaneCatButton!.Interactable);
        Assert.False(gallery.BikeCatButton!.Interactable);
        Assert.False(gallery.FootballCatButton!.Interactable);
        // Taps the locked button itself, so the test covers the input path as well as the
        // Interactable flag.
        game.Tap(gallery.BikeCatButton.Node);
        Assert.Equal(1, gallery.SelectedCategory);
    }

    [Fact]
    public void TheBankAnswersByPosition()
    {
        // Twelve invented names are enough, as the bank answers from its contents alone, with no
        // list or screen. Positions count from 0.
        var bank = new MyListBank { _contents = Enumerable.Range(0, 12).Select(i => "Card_" + i).ToArray() };
        Assert.Equal(12, bank.GetListLength());
        Assert.Equal("Card_3", bank.GetListContent(3));
    }
}
