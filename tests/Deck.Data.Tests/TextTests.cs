using Deck.Text;
using SkiaSharp;

namespace Deck.Data.Tests;

public class TextTests
{
    private static readonly string[] TextFields = ["title1", "title2", "option1", "option2", "option3", "option4", "option5"];

    private static IEnumerable<(CardFile Card, string Field, string Text)> Texts() =>
        CardFiles.All.SelectMany(c => TextFields.Select(f => (c, f, c.Text(f))));

    [Fact]
    public void Every_text_is_in_stored_form()
    {
        var bad = Texts()
            .Where(t => !PersianShaper.IsStoredForm(t.Text))
            .Select(t => $"{t.Card} {t.Field}: \"{t.Text}\" should be \"{PersianShaper.Shape(PersianShaper.Unshape(t.Text))}\"");
        Assert.Empty(bad);
    }

    [Fact]
    public void Texts_write_the_Persian_kaf()
    {
        // Titles are Persian: an Arabic kaf read back from one is a Persian kaf stored in the Arabic kaf's shapes.
        var bad = Texts()
            .Where(t => PersianShaper.Unshape(t.Text).Contains('\u0643'))
            .Select(t => $"{t.Card} {t.Field}: \"{t.Text}\"");
        Assert.Empty(bad);
    }

    [Fact]
    public void Texts_hold_no_unshaped_Persian_letters()
    {
        // A plain letter (U+0600–U+06FF) in a stored text means it skipped the shaping tool (a lone Persian
        // yeh is its own isolated shape, never the bare alef maksura).
        var bad = Texts()
            .Where(t => t.Text.Any(ch => ch is >= '\u0600' and <= '\u06FF' && char.IsLetter(ch)))
            .Select(t => $"{t.Card} {t.Field}: \"{t.Text}\"");
        Assert.Empty(bad);
    }

    [Fact]
    public void Every_character_is_in_the_shipped_font()
    {
        var fontPath = Path.Combine(CardFiles.DataDir, "Fonts", "Vazirmatn-Regular.ttf");
        using var typeface = SKTypeface.FromFile(fontPath);
        Assert.NotNull(typeface);
        using var font = new SKFont(typeface);
        var missing = Texts()
            .SelectMany(t => t.Text.Where(ch => !font.ContainsGlyph(ch)).Select(ch => (t.Card, t.Field, ch)))
            .Select(x => $"{x.Card} {x.Field}: U+{(int)x.ch:X4}")
            .Distinct()
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Vazirmatn-Regular.ttf")]
    [InlineData("Vazirmatn-Bold.ttf")]
    public void The_fonts_draw_the_Persian_kaf_and_yeh_forms_as_the_Arabic_ones_they_replaced(string file)
    {
        // Texts once stored the Arabic kaf's initial and medial shapes and the bare alef maksura for these:
        // the Persian forms must be there and look exactly the same, so no caption changes on screen.
        using var typeface = SKTypeface.FromFile(Path.Combine(CardFiles.DataDir, "Fonts", file));
        Assert.NotNull(typeface);
        using var font = new SKFont(typeface, 64);
        foreach (var (persian, arabic) in new[] { ('\uFB90', '\uFEDB'), ('\uFB91', '\uFEDC'), ('\uFBFC', '\u0649') })
        {
            Assert.True(font.ContainsGlyph(persian), $"{file} has no glyph for U+{(int)persian:X4}");
            var (p, a) = (font.GetGlyph(persian), font.GetGlyph(arabic));
            Assert.Equal(font.GetGlyphWidths([a])[0], font.GetGlyphWidths([p])[0]);
            using var pathOfPersian = font.GetGlyphPath(p);
            using var pathOfArabic = font.GetGlyphPath(a);
            Assert.Equal(pathOfArabic.ToSvgPathData(), pathOfPersian.ToSvgPathData());
        }
    }

    [Theory]
    // The card view's fixed labels, exactly as the game shows them; the records carry the same names.
    [InlineData("Cars", new[] { "ﺭﺪﻨﻠﯿﺳ", "ﺭﻮﺗﻮﻣ ﻢﺠﺣ", "ﻥﺯﻭ", "ﺖﻋﺮﺳ ﻦﯾﺮﺘﺸﯿﺑ", "ﺏﺎﺘﺷ" })]
    [InlineData("AirPlanes", new[] { "ﺖﻋﺮﺳ ﻦﯾﺮﺘﺸﯿﺑ", "ﺭﻮﺗﻮﻣ ﺕﺭﺪﻗ", "ﻥﺯﻭ", "ﺯﺍﻭﺮﭘ ﻒﻘﺳ", "ﻝﺎﺑ ﻝﻮﻃ" })]
    public void Stat_names_match_the_card_view_labels(string folder, string[] labels)
    {
        var wrong = CardFiles.All.Where(c => c.Folder == folder)
            .Where(c => !Enumerable.Range(1, 5).All(i => c.Text($"option{i}") == labels[i - 1]))
            .Select(c => c.RelativePath);
        Assert.Empty(wrong);
    }
}
