/*
 * Checks what a card view displays once it has a record: score, tier art, row texts, size and the
 * one-time hint. Most tests start a GameHarness and call Show, which creates the view, assigns the
 * card and runs a frame before anything is read. The list entry test builds a screen of a chosen
 * name through CardTable instead, because there the view finds its card from a label. The hint
 * test plays a real match, since the hint depends on the card being in play.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Cards;

public sealed class CardViewFillTests
{
    /// <summary>
    /// Gives the view a holder of its own and assigns the record after creation; the frame then
    /// lets the view fill and be laid out before the caller reads it.
    /// </summary>
    private static CardDisplay Show(GameHarness game, Card card, CardViewSize size = CardViewSize.Large)
    {
        var holder = game.World.CreateNode("Holder");
        var view = CardView.Create(game.World, holder, size);
        view.card = card;
        game.Frames(1);
        return view;
    }

    /// <summary>
    /// A null score means that only the comparison with ShownScore applies. The last two cars are
    /// the ones scored in the boundary test below: 0.5 still counts as Bronze, and 1.1 is already
    /// Gold.
    /// </summary>
    [Theory]
    [InlineData("Car", 4, 1600, 1200, 180, 10, "63", "Bronze")]
    [InlineData("Plane", 900, 1500, 5000, 30000, 12, "11", "Bronze")]
    [InlineData("Car", 8, 4000, 1400, 320, 3, null, "Gold")]
    [InlineData("Car", 6, 3000, 1500, 250, 5.5f, null, "Silver")]
    [InlineData("Car", 10, 1340, 918, 345, 9, "67", "Bronze")]
    [InlineData("Car", 2, 5428, 1698, 230, 12, "80", "Gold")]
    public void Fills_score_and_tier_art_from_the_record(string type, float a1, float a2, float a3, float a4, float a5, string? score, string tier)
    {
        using var game = GameHarness.Start();
        var card = FixtureCards.Make(type, "Shown", a1, a2, a3, a4, a5);
        var view = Show(game, card);

        if (score != null)
        {
            Assert.Equal(score, view.overallPoint!.Text);
        }

        // Reading Value requires a score, so a record without one can't be a case here; it has its
        // own test below.
        Assert.Equal(ShownScore.Text(ShownScore.Of(card)!.Value), view.overallPoint!.Text);
        Assert.Equal($"ImageResources/CardTemp{tier}1", view.cardTemp!.Picture!.Path);
        Assert.Equal($"ImageResources/{tier}Overall", view.overallScore!.Picture!.Path);
        // The cases hold only cars and planes, so the second picture stands for planes here.
        Assert.Equal(type == "Car" ? "ImageResources/Backtemp1" : "ImageResources/Backtemp2", view.cardBack!.Picture!.Path);
        Assert.Equal(type, view.type);
    }

    /// <summary>
    /// The floats are compared without tolerance, because a tiny drift to either side could put the
    /// card in another tier.
    /// </summary>
    [Theory]
    [InlineData(10, 1340, 918, 345, 9, 0.5f)]
    [InlineData(2, 5428, 1698, 230, 12, 1.1f)]
    public void The_boundary_cars_score_exactly_on_the_tier_bounds(float a1, float a2, float a3, float a4, float a5, float overall) =>
        Assert.Equal(overall, CardScore.CarOverall(FixtureCards.Make("Car", "Edge", a1, a2, a3, a4, a5)));

    [Fact]
    public void Car_rows_get_labels_units_and_values()
    {
        using var game = GameHarness.Start();
        var view = Show(game, FixtureCards.Make("Car", "C", 4, 1600, 1200, 180, 9.8f));

        // Whole numbers are shown without decimals, and 9.8 keeps its one digit with a point.
        Assert.Equal(new[] { "4", "1600", "1200", "180", "9.8" }, Enumerable.Range(1, 5).Select(r => view.Row(r)!.Value!.Text));
        Assert.Equal(CardTexts.CarUnits, Enumerable.Range(1, 5).Select(r => view.Row(r)!.Unit!.Text));
        Assert.Equal("ﻥﺯﻭ", view.Row(3)!.Label!.Text);
        Assert.Equal("ﺏﺎﺘﺷ", view.Row(5)!.Label!.Text);
    }

    /// <summary>
    /// A type that is neither car nor plane still gets its values, title and the frame named in its
    /// record, but labels, units and score stay empty.
    /// </summary>
    [Fact]
    public void A_bike_keeps_the_set_up_labels_score_and_back()
    {
        using var game = GameHarness.Start();
        var bike = FixtureCards.Make("Bike", "B", 2, 900, 200, 250, 3);
        var view = Show(game, bike);

        Assert.Equal("900", view.Row(2)!.Value!.Text);
        Assert.Equal("B", view.title1!.Text);
        Assert.Equal(bike.cardTemp, view.cardTemp!.Picture!.Path);
        Assert.Equal("", view.Row(1)!.Label!.Text);
        Assert.Equal("", view.Row(1)!.Unit!.Text);
        Assert.Equal("", view.overallPoint!.Text);
        Assert.Equal("ImageResources/Backtemp1", view.cardBack!.Picture!.Path);
    }

    /// <summary>
    /// Five zeros give no usable score. The view must still fill, with the text NaN and the Bronze
    /// frame, and not fail.
    /// </summary>
    [Fact]
    public void A_record_without_a_score_shows_NaN_and_keeps_its_own_frame()
    {
        using var game = GameHarness.Start();
        var view = Show(game, FixtureCards.Make("Car", "Z", 0, 0, 0, 0, 0));

        Assert.Equal("NaN", view.overallPoint!.Text);
        Assert.Equal("ImageResources/CardTempBronze1", view.cardTemp!.Picture!.Path);
    }

    [Fact]
    public void The_small_size_is_half_the_large_one()
    {
        using var game = GameHarness.Start();
        // The same figures as the first case of the tier test, so the score must again be 63: size
        // changes the layout, not the content.
        var small = Show(game, FixtureCards.Make("Car", "S", 4, 1600, 1200, 180, 10), CardViewSize.Small);

        Assert.Equal(250, small.Node.Geometry.LayoutRect.Width, 1);
        Assert.Equal(350, small.Node.Geometry.LayoutRect.Height, 1);
        Assert.Equal("63", small.overallPoint!.Text);
        Assert.Equal("TurnHighlight", small.Node.FirstChild!.Name);
    }

    /// <summary>
    /// The suffix " (Card)" is dropped before the lookup, an unknown name gives no card, and on
    /// MainMenu even a known name is not looked up.
    /// </summary>
    [Theory]
    [InlineData("Gallery", "Car_Bronze_03 (Card)", "Car_Bronze_03")]
    [InlineData("Inventory", "Plane_Gold_01", "Plane_Gold_01")]
    [InlineData("Store", "No_Such_Card", null)]
    [InlineData("MainMenu", "Car_Bronze_03", null)]
    public void A_list_entry_view_shows_the_card_its_entry_names(string screen, string label, string? shown)
    {
        // Set inside the build callback; CardTable.On builds the screen and runs a step before it
        // returns, so it is filled by the time of the asserts.
        CardDisplay? view = null;
        CardTable.On(screen, (canvas, world) =>
        {
            var entry = canvas.Child("Entry", l => l.At(0, 0, 250, 350));
            // This text is the only link to a card: no record is assigned to the view.
            entry.Child("Name", l => l.At(0, 0, 10, 10)).AddLabel(label, 10, Rgba.Clear);
            view = CardView.Create(world, entry, CardViewSize.Small);
        });

        Assert.Equal(shown, view!.card?.assetName);
        Assert.Equal(shown != null, view.Filled);
        Assert.Equal(shown ?? "", view.title1!.Text);
    }

    [Fact]
    public void The_card_hint_plays_once_on_the_players_card_in_play_only()
    {
        using var game = Deck.Game.Tests.Match.MatchSetup.Start(
            Deck.Game.Tests.Match.MatchSetup.Hand("P", 3, Deck.Game.Tests.Match.MatchSetup.Strong),
            Deck.Game.Tests.Match.MatchSetup.Hand("E", 3, Deck.Game.Tests.Match.MatchSetup.Weak));
        game.Profile!.FirstCard = true;
        game.Seconds(1.1f);
        // The flag is still set after 1.1 seconds, so the hint does not play as soon as the match
        // opens.
        Assert.True(game.Profile.FirstCard);

        game.RunUntil(() => !game.Profile.FirstCard, 120, "the hint");
        // Every card view in the world is searched, so the single match also shows that no enemy
        // or pile card played the hint.
        var fired = game.World.FindAll<CardDisplay>().Where(v => v.anime!.FiredTriggers.Contains(CardDisplay.TutorialTrigger)).ToList();
        Assert.Equal(game.World.FindWithTag(CardDisplay.ActivePlayerTag)!.FirstChild, Assert.Single(fired).Node);

        // The cleared flag is saved in the frame it fires: a run that ends now does not show the hint again.
        Assert.False(game.Saved()!.FirstCard);
    }
}
