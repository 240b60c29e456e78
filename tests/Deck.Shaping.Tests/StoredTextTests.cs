using Deck.Text;

namespace Deck.Shaping.Tests;

/// <summary>Every Persian text the game shows, as stored, next to its plain wording.</summary>
public class StoredTextTests
{
    public static TheoryData<string, string> GameTexts => new()
    {
        { "سیلندر", "ﺭﺪﻨﻠﯿﺳ" },
        { "حجم موتور", "ﺭﻮﺗﻮﻣ ﻢﺠﺣ" },
        { "وزن", "ﻥﺯﻭ" },
        { "بیشترین سرعت", "ﺖﻋﺮﺳ ﻦﯾﺮﺘﺸﯿﺑ" },
        { "شتاب", "ﺏﺎﺘﺷ" },
        { "قدرت موتور", "ﺭﻮﺗﻮﻣ ﺕﺭﺪﻗ" },
        { "سقف پرواز", "ﺯﺍﻭﺮﭘ ﻒﻘﺳ" },
        { "طول بال", "ﻝﺎﺑ ﻝﻮﻃ" },
        { "تکراری", "ﯼﺭﺍﺮﮑﺗ" },
        { "در حال اتصال به سرور...", "...ﺭﻭﺮﺳ ﻪﺑ ﻝﺎﺼﺗﺍ ﻝﺎﺣ ﺭﺩ" },
        { "به اینترنت وصل نیستی...", "...ﯽﺘﺴﯿﻧ ﻞﺻﻭ ﺖﻧﺮﺘﻨﯾﺍ ﻪﺑ" },
        { "ارتباط با سرور قطع شد", "ﺪﺷ ﻊﻄﻗ ﺭﻭﺮﺳ ﺎﺑ ﻁﺎﺒﺗﺭﺍ" },
        { "آماده کردن بازی...", "...ﯼﺯﺎﺑ ﻥﺩﺮﮐ ﻩﺩﺎﻣﺁ" },
        { "کد ورودی نامعتبر است", "ﺖﺳﺍ ﺮﺒﺘﻌﻣﺎﻧ ﯼﺩﻭﺭﻭ ﺪﮐ" },
        { "کد نامعتبر", "ﺮﺒﺘﻌﻣﺎﻧ ﺪﮐ" },
        // A Persian kaf that ends a word takes the Persian kaf's final shape (U+FB8F).
        { "یک ویژگی را انتخاب کن", "ﻦﮐ ﺏﺎﺨﺘﻧﺍ ﺍﺭ ﯽﮔﮋﯾﻭ ﮏﯾ" },
        { "سیویک", "ﮏﯾﻮﯿﺳ" },
        { "مک\u200Cلارن", "ﻥﺭﻻﮏﻣ" },
    };

    [Theory]
    [MemberData(nameof(GameTexts))]
    public void Shapes_plain_text_into_the_stored_form(string plain, string stored)
    {
        Assert.Equal(Codes(stored), Codes(PersianShaper.Shape(plain)));
    }

    [Theory]
    [MemberData(nameof(GameTexts))]
    public void Reads_the_stored_form_back_to_plain_text(string plain, string stored)
    {
        Assert.Equal(Codes(plain), Codes(PersianShaper.Unshape(stored)));
        Assert.True(PersianShaper.IsStoredForm(stored));
    }

    /// <summary>Code points, so that a failure shows which character differs rather than two look-alike strings.</summary>
    internal static string Codes(string s) => string.Join(' ', s.Select(c => c < 0x80 ? c.ToString() : $"U+{(int)c:X4}"));
}
