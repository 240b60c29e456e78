/*
 * Pins the texts that tie cards to folders, type tags and lists: category names, folder paths, the
 * " (Card)" listing suffix and the equality of CardEntry. These texts act as keys, so the tests
 * compare them character by character. The later tests build on each other's rules: a listing name
 * is the asset name plus the suffix, and an entry made from a card equals one made from that
 * listing name.
 */
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

public class CardNamesTests
{
    private static readonly Card Peugeot = new() { assetName = "Car_Peugeot_206", type = "Car" };

    /// <summary>
    /// Both directions are checked, because folder name and type tag differ for most categories:
    /// Aeroplanes live in "AirPlanes" but carry the tag "Plane".
    /// </summary>
    [Theory]
    [InlineData(CardCategory.Cars, "Cars", "Car")]
    [InlineData(CardCategory.Aeroplanes, "AirPlanes", "Plane")]
    [InlineData(CardCategory.Motorbikes, "Bikes", "Bike")]
    [InlineData(CardCategory.Footballers, "Football", "Football")]
    public void Categories_have_their_folder_names_and_type_tags(CardCategory category, string folder, string tag)
    {
        Assert.Equal(folder, category.FolderName());
        Assert.Equal(tag, category.TypeTag());
        Assert.Equal(category, CardCategories.FromFolderName(folder));
        Assert.Equal(category, CardCategories.FromTypeTag(tag));
    }

    [Fact]
    public void The_twelve_folder_paths_are_written_exactly_so()
    {
        // The order counts too: categories on the outside, and Bronze, Silver, Gold within each.
        Assert.Equal(
            [
                "Cards/Cars/Bronze/Resources/", "Cards/Cars/Silver/Resources/", "Cards/Cars/Gold/Resources/",
                "Cards/AirPlanes/Bronze/Resources/", "Cards/AirPlanes/Silver/Resources/", "Cards/AirPlanes/Gold/Resources/",
                "Cards/Bikes/Bronze/Resources/", "Cards/Bikes/Silver/Resources/", "Cards/Bikes/Gold/Resources/",
                "Cards/Football/Bronze/Resources/", "Cards/Football/Silver/Resources/", "Cards/Football/Gold/Resources/",
            ],
            CardLibrary.FolderPaths);
        Assert.Equal("Cards/AirPlanes/Gold/Resources/", CardNames.CardFolderPath(CardCategory.Aeroplanes, CardTier.Gold));
    }

    [Fact]
    public void The_bike_category_is_selected_with_a_leading_zero_width_non_joiner()
    {
        var bikes = CardCategory.Motorbikes.SelectedCategoryText();
        // One invisible character plus the five letters of "Bikes" makes six. A comparison with
        // plain "Bikes" would therefore fail, though both look the same on screen.
        Assert.Equal(6, bikes.Length);
        Assert.Equal('\u200C', bikes[0]);
        Assert.Equal("Bikes", bikes[1..]);
        Assert.Equal("AirPlanes", CardCategory.Aeroplanes.SelectedCategoryText());
    }

    /// <summary>
    /// The suffix includes its leading space, so "Car_X(Card)" stays whole. It is removed in the
    /// middle of a text as well as at the end: "A (Card)B (Card)" becomes "AB".
    /// </summary>
    [Theory]
    [InlineData("Car_Peugeot_206 (Card)", "Car_Peugeot_206")]
    [InlineData("Car_Peugeot_206", "Car_Peugeot_206")]
    [InlineData("Car_Peugeot_206 (Card) (Card)", "Car_Peugeot_206")]
    [InlineData("A (Card)B (Card)", "AB")]
    [InlineData("Car_X(Card)", "Car_X(Card)")]
    [InlineData("", "")]
    public void StripListingSuffix_removes_every_occurrence(string text, string expected) =>
        Assert.Equal(expected, CardNames.StripListingSuffix(text));

    [Fact]
    public void A_listing_name_strips_back_to_the_asset_name()
    {
        Assert.Equal("Car_Peugeot_206 (Card)", CardNames.ListingName(Peugeot));
        Assert.Equal(Peugeot.assetName, CardNames.StripListingSuffix(CardNames.ListingName(Peugeot)));
    }

    [Fact]
    public void An_entry_gives_its_text_form_whether_it_holds_a_record_or_a_text()
    {
        // Implicit conversions make the entries, one from a card and two from strings.
        CardEntry record = Peugeot;
        CardEntry listing = "Car_Peugeot_206 (Card)";
        CardEntry bare = "Car_Peugeot_206";

        Assert.Same(Peugeot, record.Card);
        Assert.Null(listing.Card);
        // A card's text form is its listing name, with the suffix; a string keeps its text as
        // given.
        Assert.Equal("Car_Peugeot_206 (Card)", record.Text);
        Assert.Equal("Car_Peugeot_206 (Card)", listing.Text);
        Assert.Equal("Car_Peugeot_206", bare.Text);
        Assert.All(new[] { record, listing, bare }, entry => Assert.Equal("Car_Peugeot_206", entry.AssetName));
    }

    [Fact]
    public void A_record_and_its_listing_name_are_the_same_entry()
    {
        var owned = new List<CardEntry> { "Car_Peugeot_206 (Card)" };

        Assert.Contains(Peugeot, owned);
        Assert.Equal(0, owned.IndexOf(Peugeot));
        // Equality follows the text form, not the asset name: the bare name differs from the
        // listing although both give the same AssetName.
        Assert.DoesNotContain("Car_Peugeot_206", owned);
        // A default entry holds neither card nor text, yet gives an empty string and not null.
        Assert.Equal("", default(CardEntry).Text);
    }
}
