using Deck.Text;

namespace Deck.Shaping.Tests;

public class LineBreakerTests
{
    /// <summary>Every character one unit wide: the widths in the cases are character counts of the drawn lines.</summary>
    private static float Characters(string line) => line.Length;

    [Theory]
    // plain text, width, the plain lines it must break into (split by '/')
    [InlineData("ماشین BMW M3 سریع است", 12, "ماشین BMW M3/سریع است")]
    [InlineData("ماشین BMW M3 سریع است", 9, "ماشین BMW/M3 سریع/است")]
    [InlineData("در حال اتصال به سرور...", 13, "در حال اتصال/به سرور...")]
    [InlineData("گلف GTI مدل ۲۰۶ نو", 7, "گلف GTI/مدل ۲۰۶/نو")]
    [InlineData("Latin words wrap left to right", 12, "Latin words/wrap left to/right")]
    [InlineData("یک کلمه‌ی بسیارطولانی", 5, "یک/کلمه‌ی/بسیارطولانی")]
    [InlineData("کوتاه", 40, "کوتاه")]
    public void Lines_fill_in_reading_order_and_each_reads_as_shaped_on_its_own(string plain, float width, string expected)
    {
        var lines = LineBreaker.Wrap(PersianShaper.Shape(plain), width, Characters);

        Assert.Equal(expected.Split('/').Select(l => StoredTextTests.Codes(PersianShaper.Shape(l))), lines.Select(StoredTextTests.Codes));
    }

    [Fact]
    public void No_line_is_wider_than_the_width_unless_it_is_one_word()
    {
        var text = PersianShaper.Shape("به اینترنت وصل نیستی، اتصال را بررسی کن و دوباره امتحان کن");
        foreach (var width in new[] { 6f, 10f, 17f, 30f })
        {
            var lines = LineBreaker.Wrap(text, width, Characters);
            Assert.All(lines, l => Assert.True(l.Length <= width || !l.Contains(' '), $"\"{l}\" is wider than {width}"));
            // Nothing is lost or doubled: the lines in reading order give the text's words.
            var words = lines.SelectMany(l => PersianShaper.Unshape(l).Split(' '));
            Assert.Equal(PersianShaper.Unshape(text).Split(' '), words);
        }
    }
}
