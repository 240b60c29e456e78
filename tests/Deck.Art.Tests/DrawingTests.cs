using Deck.ArtGen;
using SkiaSharp;

namespace Deck.Art.Tests;

/// <summary>The painters draw every style as its own picture, and the same record always the same way.</summary>
public class DrawingTests
{
    private static byte[] Render(string folder, ArtParams art, string name = "Test_Card")
    {
        var card = new CardRecord(name, folder, "Silver", Catalogue.TypeOf(folder), "unused.json", null, art);
        using var bmp = new SKBitmap(new SKImageInfo(CardArt.Width, CardArt.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            CardArt.Draw(c, card);
        }
        return bmp.Bytes;
    }

    private static ArtParams Vehicle(string style) =>
        new(style, SKColors.Red, SKColors.White, default, default, default, default, "", false, 0);

    private static ArtParams Player(string hairStyle, bool beard = false) =>
        new("", SKColors.Gray, null, new SKColor(0xC6, 0x86, 0x42), new SKColor(0x2B, 0x1B, 0x10), SKColors.Blue, SKColors.White, hairStyle, beard, 10);

    public static TheoryData<string> Folders => new(Catalogue.Folders);

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_style_of_a_category_draws_a_different_picture(string folder)
    {
        // The same name gives every style the same scenery, so any two equal pictures mean a style was not drawn as itself.
        var pictures = folder == "Football"
            ? Catalogue.HairStyles.Select(h => (Style: h, Bytes: Render(folder, Player(h)))).ToList()
            : Catalogue.StylesOf(folder)!.Select(s => (Style: s, Bytes: Render(folder, Vehicle(s)))).ToList();
        var clashes = from a in pictures
                      from b in pictures
                      where string.CompareOrdinal(a.Style, b.Style) < 0 && a.Bytes.AsSpan().SequenceEqual(b.Bytes)
                      select $"{a.Style} = {b.Style}";
        Assert.Empty(clashes);
    }

    [Fact]
    public void A_record_is_drawn_the_same_every_time_and_differently_from_another_name()
    {
        var first = Render("Cars", Vehicle("sedan"), "Car_A");
        var again = Render("Cars", Vehicle("sedan"), "Car_A");
        var other = Render("Cars", Vehicle("sedan"), "Car_B");
        Assert.True(first.AsSpan().SequenceEqual(again), "same record, different pixels");
        Assert.False(first.AsSpan().SequenceEqual(other), "two names, same picture");
    }

    [Fact]
    public void The_beard_shows()
    {
        Assert.False(Render("Football", Player("short")).AsSpan().SequenceEqual(Render("Football", Player("short", beard: true))));
    }

    [Fact]
    public void Name_seeds_do_not_depend_on_the_process()
    {
        // string.GetHashCode changes from run to run; the seed must not, or pictures change on every regeneration.
        // The expected value is FNV-1a of the name fed to SplitMix64, worked out independently.
        Assert.Equal(0xD575918E24B717B3UL, new Rand("Car_Peugeot_206").Next());
    }
}
