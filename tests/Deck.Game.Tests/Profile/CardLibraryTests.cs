/*
 * Checks how CardLibrary turns a folder tree of JSON card files, or cards held in memory, into
 * lists by folder and lookups by name, and how it reports bad data. The tests write files through
 * Put or PutCard, load the temp folder, and compare the lists, the cards or the problems in the
 * CardDataException. xUnit builds a new instance of the class for each test, so each gets its own
 * folder, which Dispose removes afterwards. Files have to be written before Load or StartLoading
 * is called on the folder.
 */
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

public sealed class CardLibraryTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Joins the parts as plain text, so folderPath must end in a slash. The returned path is what
    /// the error tests look for at the start of a problem.
    /// </summary>
    private string Put(string folderPath, string assetName, string json)
    {
        var path = _data.File(folderPath + assetName + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    private string PutCard(string folderPath, string assetName, string type, float a1 = 4, float a5 = 10) =>
        Put(folderPath, assetName, Record(type, a1, a5));

    /// <summary>
    /// With the double dollar sign, single braces are literal JSON and double braces insert a
    /// value. The error tests damage this text with Replace on exact fragments such as "amount2":
    /// 1600, so a change of spacing or numbers here would leave their files undamaged.
    /// </summary>
    private static string Record(string type, float a1 = 4, float a5 = 10) => $$"""
        {
          "cardImage": "Cards/Cars/Bronze/Resources/X", "cardTemp": "ImageResources/CardTempBronze1",
          "type": "{{type}}", "title1": "ﻮﮋﯿﭘ", "title2": "206",
          "option1": "a", "option2": "b", "option3": "c", "option4": "d", "option5": "e",
          "amount1": {{a1}}, "amount2": 1600, "amount3": 1200, "amount4": 180, "amount5": {{a5}},
          "art": { "style": "hatchback", "color": "#C0392B" }
        }
        """;

    [Fact]
    public void Loads_records_by_folder_in_asset_name_order_and_by_name()
    {
        // Zeta is written before Alpha so that the expected order can't come from the order of
        // creation.
        PutCard("Cards/Cars/Bronze/Resources/", "Car_Zeta", "Car");
        PutCard("Cards/Cars/Bronze/Resources/", "Car_Alpha", "Car", a1: 6, a5: 10.9f);
        PutCard("Cards/AirPlanes/Gold/Resources/", "Plane_Jet", "Plane");

        var library = CardLibrary.Load(_data.Path);

        Assert.Equal(3, library.Count);
        Assert.Equal(["Car_Alpha", "Car_Zeta"], library.CardsInFolder("Cards/Cars/Bronze/Resources/").Select(c => c.assetName));
        Assert.Equal(["Plane_Jet"], library.CardsInFolder("Cards/AirPlanes/Gold/Resources/").Select(c => c.assetName));
        // A known folder without cards gives an empty list, not an exception.
        Assert.Empty(library.CardsInFolder("Cards/Cars/Gold/Resources/"));

        var alpha = library.CardByName("Car_Alpha");
        Assert.NotNull(alpha);
        Assert.Equal(("Car", "ﻮﮋﯿﭘ", "206", "Cards/Cars/Bronze/Resources/X"), (alpha.type, alpha.title1, alpha.title2, alpha.cardImage));
        Assert.Equal([6f, 1600f, 1200f, 180f, 10.9f], [alpha.amount1, alpha.amount2, alpha.amount3, alpha.amount4, alpha.amount5]);
        Assert.Equal("e", alpha.option5);
        // Names match exactly: the lookup neither strips the " (Card)" suffix nor ignores case.
        Assert.Null(library.CardByName("Car_Alpha (Card)"));
        Assert.Null(library.CardByName("car_alpha"));
    }

    /// <summary>
    /// Each path is a near miss: no final slash, a doubled one, wrong case, a missing last part, an
    /// asset name, and nothing. The lookup compares the whole text and does not normalise it.
    /// </summary>
    [Theory]
    [InlineData("Cards/Cars/Bronze/Resources")]
    [InlineData("Cards/Cars/Bronze/Resources//")]
    [InlineData("cards/cars/bronze/resources/")]
    [InlineData("Cards/Cars/Bronze/")]
    [InlineData("Car_Alpha")]
    [InlineData("")]
    public void Any_other_path_than_the_twelve_gives_an_empty_list(string path)
    {
        // One card is present, so an empty result comes from the path and not from an empty
        // library.
        PutCard("Cards/Cars/Bronze/Resources/", "Car_Alpha", "Car");

        Assert.Empty(CardLibrary.Load(_data.Path).CardsInFolder(path));
    }

    [Fact]
    public void Each_listing_is_a_fresh_list_the_caller_may_change()
    {
        PutCard("Cards/Cars/Bronze/Resources/", "Car_A", "Car");
        PutCard("Cards/Cars/Bronze/Resources/", "Car_B", "Car");
        var library = CardLibrary.Load(_data.Path);

        var drawn = library.CardsInFolder("Cards/Cars/Bronze/Resources/");
        // Changes the returned list in two ways; if the library handed out its own list, the
        // second listing would come back short.
        drawn.RemoveAt(0);
        drawn.Clear();

        var again = library.CardsInFolder("Cards/Cars/Bronze/Resources/");
        Assert.Equal(2, again.Count);
        Assert.NotSame(drawn, again);
        // The list is new but the cards in it are shared: the listing and the lookup by name give
        // the same instance.
        Assert.Same(library.CardByName("Car_A"), again[0]);
    }

    [Fact]
    public void Every_data_error_is_reported_at_once_with_its_file()
    {
        // Ten of the twelve files written here are faulty. The first Car_Twin is accepted and the
        // Gold one is reported as its duplicate, since asset names must be unique across folders;
        // Car_Fine shows that a good file beside bad ones is not reported.
        var first = PutCard("Cards/Cars/Bronze/Resources/", "Car_Twin", "Car");
        var twin = PutCard("Cards/Cars/Gold/Resources/", "Car_Twin", "Car");
        var broken = Put("Cards/Cars/Silver/Resources/", "Car_Broken", "{ \"type\": \"Car\", ");
        // Lacks many fields at once but still adds just one problem, as the total of ten below
        // requires.
        var missing = Put("Cards/Cars/Silver/Resources/", "Car_NoStats", """{ "type": "Car", "cardImage": "x" }""");
        // A number written as JSON text is refused, not converted.
        var textStat = Put("Cards/Cars/Silver/Resources/", "Car_TextStat", Record("Car").Replace("\"amount2\": 1600", "\"amount2\": \"1600\""));
        var nullTitle = Put("Cards/Cars/Silver/Resources/", "Car_NullTitle", Record("Car").Replace("\"title2\": \"206\"", "\"title2\": null"));
        var unknown = PutCard("Cards/Bikes/Bronze/Resources/", "Bike_Odd", "Motorbike");
        var mismatch = PutCard("Cards/AirPlanes/Bronze/Resources/", "Car_InPlanes", "Car");
        // 1e39 is valid JSON but lies beyond the largest float, about 3.4e38.
        var huge = Put("Cards/Cars/Silver/Resources/", "Car_Huge", Record("Car").Replace("\"amount4\": 180", "\"amount4\": 1e39"));
        // Platinum is not one of the tiers, so the card must be reported and not skipped silently.
        var misplaced = PutCard("Cards/Cars/Platinum/Resources/", "Car_Lost", "Car");
        // Differs from the accepted names by its dash, the only thing wrong with the file.
        var badName = PutCard("Cards/Cars/Silver/Resources/", "Car-Dash", "Car");
        PutCard("Cards/Cars/Silver/Resources/", "Car_Fine", "Car");

        var error = Assert.Throws<CardDataException>(() => CardLibrary.Load(_data.Path));

        // The count catches a file reported twice, which the Contains checks below would miss; the
        // message is shown on failure to tell which.
        Assert.True(error.Problems.Count == 10, error.Message);
        // The duplicate's problem begins with the later file and also names the one that took the
        // name first.
        Assert.Contains(error.Problems, p => p.StartsWith(twin, StringComparison.Ordinal) && p.Contains(first, StringComparison.Ordinal));
        foreach (var path in new[] { broken, missing, textStat, nullTitle, unknown, mismatch, huge, misplaced, badName })
            Assert.Contains(error.Problems, p => p.StartsWith(path, StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.Contains("\"Motorbike\"", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.StartsWith(mismatch, StringComparison.Ordinal) && p.Contains("AirPlanes", StringComparison.Ordinal));
        Assert.DoesNotContain(error.Problems, p => p.Contains("Car_Fine", StringComparison.Ordinal));
        Assert.Contains(broken, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_library_read_in_the_background_gives_the_same_records_and_the_same_errors()
    {
        PutCard("Cards/Cars/Bronze/Resources/", "Car_Zeta", "Car");
        PutCard("Cards/Cars/Bronze/Resources/", "Car_Alpha", "Car", a1: 6);
        var now = CardLibrary.Load(_data.Path);
        var later = CardLibrary.StartLoading(_data.Path);
        // Blocks until the background read has ended, so that the results can be compared with
        // those of the direct load.
        later.WaitUntilLoaded();
        Assert.Equal(now.Count, later.Count);
        Assert.Equal(
            now.CardsInFolder("Cards/Cars/Bronze/Resources/").Select(c => (c.assetName, c.amount1)),
            later.CardsInFolder("Cards/Cars/Bronze/Resources/").Select(c => (c.assetName, c.amount1)));

        // Added only after both good libraries are loaded, so it affects just the two loads that
        // follow.
        Put("Cards/Cars/Silver/Resources/", "Car_Broken", "{ \"type\": \"Car\", ");
        var expected = Assert.Throws<CardDataException>(() => CardLibrary.Load(_data.Path));
        // Starting doesn't throw even though the data is bad; the error comes out of
        // WaitUntilLoaded, as the same exception type with the same message.
        var failing = CardLibrary.StartLoading(_data.Path);
        Assert.Equal(expected.Message, Assert.Throws<CardDataException>(failing.WaitUntilLoaded).Message);
    }

    [Fact]
    public void A_missing_card_folder_is_a_data_error()
    {
        // The path is only composed, never created, so the load finds no card folder and must
        // report one problem instead of giving an empty library.
        var error = Assert.Throws<CardDataException>(() => CardLibrary.Load(_data.File("nowhere")));

        Assert.Contains("Cards", Assert.Single(error.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void A_library_from_memory_files_records_by_type_tag_and_applies_the_same_rules()
    {
        var car = new Card { assetName = "Car_A", type = "Car" };
        var plane = new Card { assetName = "Plane_A", type = "Plane" };

        // No path is given: the folder follows from the type tag and the tier, so "Car" with
        // Silver lands in Cards/Cars/Silver/Resources/.
        var library = CardLibrary.FromRecords([(CardTier.Silver, car), (CardTier.Bronze, plane)]);

        Assert.Same(car, Assert.Single(library.CardsInFolder("Cards/Cars/Silver/Resources/")));
        Assert.Same(plane, library.CardByName("Plane_A"));

        // Two problems are expected: the second Car_A repeats a name although its tier differs,
        // and "Boat" is not a known type tag.
        var error = Assert.Throws<CardDataException>(() => CardLibrary.FromRecords(
            [(CardTier.Bronze, car), (CardTier.Gold, new Card { assetName = "Car_A", type = "Car" }), (CardTier.Gold, new Card { assetName = "X", type = "Boat" })]));
        Assert.Equal(2, error.Problems.Count);
    }
}
