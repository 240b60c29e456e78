/*
 * Checks the picture and sound files in the data folder against what the card records, the
 * NamedPictures listing and the fixed names below call for. Files reads the headers, so no picture
 * is decoded and no sound is played. The tests over many files collect their problems in a list
 * and assert that it is empty, so one run names every offender.
 */
using Deck.ArtGen;

namespace Deck.Art.Tests;

/// <summary>The committed pictures and sounds are all there, in the sizes and formats the game expects.</summary>
public class ShippedArtTests
{
    [Fact]
    public void Every_card_record_has_its_picture_beside_it()
    {
        // LoadAll needs a list for its warnings; this test leaves them unread, and the next one
        // asserts on them.
        var warnings = new List<string>();
        var cards = CardRecord.LoadAll(Files.Data, warnings);
        // Without this, an empty load would let the loop pass with nothing checked.
        Assert.NotEmpty(cards);
        var problems = new List<string>();
        foreach (var card in cards)
        {
            var size = Files.PngSize(card.PngPath);
            // PngSize gives null for a missing or non-PNG file, and null differs from the expected
            // pair, so those cases are reported here too.
            if (size != (CardArt.Width, CardArt.Height))
            {
                problems.Add($"{card.AssetName}: picture {(size is null ? "missing" : $"{size.Value.W} × {size.Value.H}")}");
            }
            else if (new FileInfo(card.PngPath).Length > 100_000)
            {
                // The limit is 100,000 bytes; the integer division reports a file of 123,456 bytes
                // as 123 KB.
                problems.Add($"{card.AssetName}: picture is {new FileInfo(card.PngPath).Length / 1000} KB");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_generator_understands_every_records_art_parameters()
    {
        var warnings = new List<string>();
        CardRecord.LoadAll(Files.Data, warnings);
        Assert.Empty(warnings);
    }

    [Fact]
    public void No_card_picture_is_left_without_its_record()
    {
        // The reverse of the first test: starts from the pictures and looks for a .json of the
        // same name in the same folder.
        var orphans = Directory.GetFiles(Path.Combine(Files.Data, "Cards"), "*.png", SearchOption.AllDirectories)
            .Where(p => !File.Exists(Path.ChangeExtension(p, ".json")))
            .Select(Path.GetFileName)
            .ToList();
        Assert.Empty(orphans);
    }

    [Fact]
    public void Every_named_picture_exists_in_its_size()
    {
        // Listing paths carry no extension, so ".png" is added here. A null Actual is unequal to
        // any expected size and is reported as missing.
        var problems = NamedPictures.Listing
            .Select(e => (e.Path, Expected: (e.W, e.H), Actual: Files.PngSize(Path.Combine(Files.Data, "ImageResources", e.Path + ".png"))))
            .Where(e => e.Actual != e.Expected)
            .Select(e => $"{e.Path}: {(e.Actual is null ? "missing" : $"{e.Actual.Value.W} × {e.Actual.Value.H}")}, expected {e.Expected.W} × {e.Expected.H}")
            .ToList();
        Assert.Empty(problems);
    }

    /// <summary>
    /// These names are written out, not taken from NamedPictures.Listing, so dropping an entry from
    /// the listing along with its file still fails here.
    /// </summary>
    [Theory]
    [InlineData("CardTempBronze1", 500, 700)]
    [InlineData("CardTempSilver1", 500, 700)]
    [InlineData("CardTempGold1", 500, 700)]
    [InlineData("BronzeOverall", 160, 160)]
    [InlineData("SilverOverall", 160, 160)]
    [InlineData("GoldOverall", 160, 160)]
    [InlineData("Backtemp1", 500, 700)]
    [InlineData("Backtemp2", 500, 700)]
    [InlineData("BronzeOn", 300, 120)]
    [InlineData("BronzeOff", 300, 120)]
    [InlineData("SilverOn", 300, 120)]
    [InlineData("SilverOff", 300, 120)]
    [InlineData("GoldOn", 300, 120)]
    [InlineData("GoldOff", 300, 120)]
    [InlineData("Bronze Presenter2", 900, 1300)]
    [InlineData("Silver Presenter2", 900, 1300)]
    [InlineData("Gold Presenter2", 900, 1300)]
    public void The_pictures_the_card_view_and_gallery_ask_for_by_name_exist(string name, int w, int h) =>
        Assert.Equal((w, h), Files.PngSize(Path.Combine(Files.Data, "ImageResources", name + ".png")));

    /// <summary>
    /// The two numbers are the shortest and longest length allowed in seconds, both inclusive.
    /// </summary>
    [Theory]
    [InlineData("CardFlip", 0.05, 1)]
    [InlineData("Coin", 0.1, 2)]
    [InlineData("Gift", 0.3, 3)]
    [InlineData("ButtonPress", 0.02, 0.5)]
    [InlineData("Music", 16, 30)]
    public void Sounds_are_mono_22050_hz_16_bit_of_a_sensible_length(string name, double minSeconds, double maxSeconds)
    {
        var path = Path.Combine(Files.Data, "Sounds", name + ".wav");
        var wav = Files.Wav(path);
        Assert.NotNull(wav);
        Assert.Equal((1, 22050, 16), (wav.Channels, wav.Rate, wav.Bits));
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);
        // At 22050 Hz, mono and 16-bit, a second takes 44,100 bytes, so the longest allowed music
        // of 30 seconds needs about 1.32 MB and fits under this cap.
        Assert.True(new FileInfo(path).Length < 1_500_000, $"{name} is {new FileInfo(path).Length} bytes");
    }
}
