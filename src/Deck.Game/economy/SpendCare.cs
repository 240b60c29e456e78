using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// Spending with care: which sales ask first (a silver or gold card; a bronze one sells on its tap) and how
/// a sale or a keep shows what it did (the coins flying to the coin counter, the card to My cards).
/// </summary>
internal static class SpendCare
{
    /// <summary>The question before selling <paramref name="card"/>, or null when it sells on one tap.</summary>
    public static string? SellQuestion(Card? card) => card == null ? null : CardScore.ScoreTier(card) switch
    {
        CardTier.Silver => PanelTexts.SellSilver,
        CardTier.Gold => PanelTexts.SellGold,
        _ => null,
    };

    /// <summary>Runs <paramref name="sell"/> at once, or after a yes on the screen's confirm panel for a valued card.</summary>
    public static void SellWithCare(World world, Card? card, int price, Action sell)
    {
        if (SellQuestion(card) is { } question && ConfirmPanel.Of(world) is { } confirm)
        {
            confirm.Ask(question, "Coin", "+" + EconomyParts.Decimal(price), EconomyTexts.Sell, sell);
            return;
        }

        sell();
    }

    /// <summary>The coin counter of the screen on show.</summary>
    public static SceneNode? CoinCounter(World world) => world.Find("CoinImage") ?? world.Find("CoinIcon");

    /// <summary>Where a kept card joins the owned cards on the screen on show: the capacity counter, or the link to My cards.</summary>
    public static SceneNode? MyCards(World world) =>
        world.Find("Capacity") ?? world.Find(ScreenNames.Inventory + "Link") ?? world.Find("InventoryButton");

    /// <summary>"+N" with a coin rises from a sold card's button and flies to the coin counter.</summary>
    public static void ShowSale(World world, SceneNode? from, int coins)
    {
        if (from == null)
        {
            return;
        }

        FlyTo.Launch(world, "SaleCoins", from.Geometry.Quad.Bounds.Center, CoinCounter(world), new Vector2(300, 120), token =>
        {
            token.AddFill(Theme.Night.WithAlpha(0.75f), 60, catchesTaps: false);
            Art.Coin(token.Child("Coin", l => l.At(14, 10, 100, 100)), world);
            token.Child("Amount", l => l.At(120, 0, 170, 120)).AddLabel("+" + EconomyParts.Decimal(coins), Theme.HeadingSize, Theme.Gold, TextAlign.Left, bold: true).Shadow = Theme.Shadow;
        })?.Get<FlyTo>()?.Let(f => f.EndScale = 0.7f);
    }

    /// <summary>A kept card's back flies from its entry to where the owned cards are counted.</summary>
    public static void ShowKeep(World world, SceneNode? from)
    {
        if (from == null)
        {
            return;
        }

        var start = from.Geometry.Quad.Bounds.Center;
        FlyTo.Launch(world, "KeptCard", start, MyCards(world), new Vector2(250, 350), token =>
        {
            Art.PictureOrFill(token, world, Art.CardBack, Theme.GoldDark, 24).CatchesTaps = false;
        })?.Get<FlyTo>()?.Let(f => f.EndScale = 0.3f);

        // Where the card was, a word on where it went, for a moment.
        if (world.Find(ConfirmPanel.FlightLayerName) is { } layer)
        {
            var size = new Vector2(420, 90);
            var note = layer.Child("KeptNote", l => l.At(0, 0, size.X, size.Y));
            var at = FlyTo.ToLayer(layer, start) - size / 2 + new Vector2(0, 200);
            var width = layer.Geometry.LayoutRect.Width;
            note.Layout.Position = new Vector2(Math.Clamp(at.X, 20, Math.Max(20, width - size.X - 20)), at.Y);
            note.AddFill(Theme.GreenDark.WithAlpha(0.92f), 45, catchesTaps: false);
            note.Child("Text").AddLabel(PanelTexts.WentToMyCards, Theme.SmallSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
            note.Add(new RemoveAfter { Seconds = 1.4f });
        }
    }

    private static void Let<T>(this T value, Action<T> act) => act(value);
}
