using Deck.Text;

namespace Deck.Shaping.Tests;

public class JoiningTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // what it shows, plain text, the shapes as code points in reading order (before turning around)
        { "right-joining letters break the word after them", "داور", "FEA9 FE8D FEED FEAD" },
        { "a dual-joining letter after a right-joining one starts a new join", "دبد", "FEA9 FE91 FEAA" },
        { "beh before reh joins, reh after it is final", "بر", "FE91 FEAE" },
        { "ZWNJ breaks the join and is not written", "می\u200Cشود", "FEE3 FBFD FEB7 FEEE FEA9" },
        { "ZWNJ after a right-joining letter changes nothing", "ایران\u200Cخودرو", "FE8D FBFE FEAE FE8D FEE5 FEA7 FEEE FEA9 FEAD FEED" },
        { "lam-alef standing alone", "لا", "FEFB" },
        { "lam-alef after a joining letter", "سلام", "FEB3 FEFC FEE1" },
        { "lam-alef with madda", "لآ", "FEF5" },
        { "lone Persian yeh takes its own isolated shape", "ی", "FBFC" },
        { "Persian yeh at the end of a word", "نی", "FEE7 FBFD" },
        { "Persian kaf takes its own initial, medial and final shapes", "ککک", "FB90 FB91 FB8F" },
        { "Persian kaf standing alone takes its own isolated shape", "ک یک", "FB8E 0020 FBFE FB8F" },
        { "Persian kaf before ZWNJ ends its word", "مک\u200Cلارن", "FEE3 FB8F FEFB FEAD FEE5" },
        { "Arabic kaf keeps the Arabic kaf's shapes", "كك", "FEDB FEDA" },
        { "alef maksura keeps its own shapes, apart from the Persian yeh", "ى یى", "FEEF 0020 FBFE FEF0" },
        { "peh, tcheh, jeh and gaf take their Persian shapes", "پچ ژ گ", "FB58 FB7B 0020 FB8A 0020 FB92" },
        { "hamza joins neither side", "بءب", "FE8F FE80 FE8F" },
        { "short vowels ride along without breaking the join", "بَب", "FE91 064E FE90" },
        { "tatweel joins both sides and stays", "بـب", "FE91 0640 FE90" },
        { "heh alone and at the end", "ه به", "FEE9 0020 FE91 FEEA" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Letters_take_the_right_contextual_form(string what, string plain, string forms)
    {
        var expected = VisualOrder.Display(new string(forms.Split(' ').Select(h => (char)Convert.ToInt32(h, 16)).ToArray()));
        var stored = PersianShaper.Shape(plain);
        Assert.True(expected == stored, $"{what}: expected {StoredTextTests.Codes(expected)}, got {StoredTextTests.Codes(stored)}");
        Assert.True(PersianShaper.IsStoredForm(stored), $"{what}: not read back to the same stored form");
    }

    [Theory]
    [InlineData("پژو 206", "206 ﻭﮋﭘ")]
    [InlineData("گلف GTI", "GTI ﻒﻠﮔ")]
    [InlineData("F-16 فالکون", "\uFEE5\uFEEE\uFB91\uFEDF\uFE8E\uFED3 F-16")]
    // A number typed before a Latin word stands to its right, where it is read first.
    [InlineData("گلف 1.4 TSI", "TSI 1.4 ﻒﻠﮔ")]
    [InlineData("747-400", "747-400")]
    [InlineData("911 GT3", "911 GT3")]
    [InlineData("چارجر R/T", "R/T ﺮﺟﺭﺎﭼ")]
    [InlineData("مدل ۲۰۶ نو", "\uFEEE\uFEE7 ۲۰۶ \uFEDD\uFEAA\uFEE3")]
    [InlineData("کلاس (A)", "(A) ﺱﻼﮐ")]
    // A bracket pair holding only left-to-right text after left-to-right text goes with it.
    [InlineData("مدل X5 (2020)", "X5 (2020) ﻝﺪﻣ")]
    [InlineData("مدل X5 [2020] نو", "\uFEEE\uFEE7 X5 [2020] ﻝﺪﻣ")]
    // After Persian, or holding Persian, the pair is right to left and its brackets are mirrored.
    [InlineData("(X5) مدل", "ﻝﺪﻣ (X5)")]
    [InlineData("X5 (نو) مدل", "ﻝﺪﻣ (ﻮﻧ) X5")]
    [InlineData("A و B", "B ﻭ A")]
    public void Latin_words_and_digits_keep_their_order(string plain, string stored)
    {
        Assert.Equal(StoredTextTests.Codes(stored), StoredTextTests.Codes(PersianShaper.Shape(plain)));
        // Unshape starts from the literal, not from Shape's result, so an error made the same way
        // in both directions cannot cancel out.
        Assert.Equal(plain, PersianShaper.Unshape(stored));
    }

    [Theory]
    // plain text, the number as it must stand in the stored text: its digits and separators in one piece, left
    // to right; a percent sign after a number that follows Persian is read after it, so it stands on its left
    [InlineData("قیمت ۱۲٫۵ تومان", "۱۲٫۵")]
    [InlineData("رشد ۱۲٫۵٪ در سال", " ٪۱۲٫۵ ")]
    [InlineData("۵۰٪ تخفیف", "۵۰٪")]
    [InlineData("تخفیف 50% امروز", " %50 ")]
    [InlineData("جمعیت ۱۲٬۵۰۰ نفر", "۱۲٬۵۰۰")]
    [InlineData("سهم ٪۳۰ از کل", " ۳۰٪ ")]
    public void Numbers_keep_their_separators_and_percent_signs_stand_where_they_are_read(string plain, string number)
    {
        var stored = PersianShaper.Shape(plain);
        Assert.Contains(number, stored);
        Assert.Equal(plain, PersianShaper.Unshape(stored));
    }

    [Fact]
    public void A_short_vowel_comes_before_its_letter_where_the_font_draws_it_over_that_letter()
    {
        // The font's marks have no advance and reach over the glyph after them: fatha, then the initial beh it sits on.
        Assert.Equal("\uFEAA\u064E\uFE91", PersianShaper.Shape("بَد"));
        Assert.Equal("بَد", PersianShaper.Unshape("\uFEAA\u064E\uFE91"));
    }

    [Fact]
    public void A_percent_sign_away_from_a_number_is_turned_with_the_words()
    {
        // "percent" spelled out after the sign: the sign belongs to no number and sits on the right of the line.
        Assert.Equal("\uFEED\uFEA9 ٪", PersianShaper.Shape("٪ دو"));
    }

    /// <summary>
    /// The expected strings call Shape themselves, so these cases test only the position. After a
    /// Persian letter the cursor stands at the left, index 0; after "BM" or "۱۲" it stands behind
    /// those two characters, at index 2, with the Persian word further right.
    /// </summary>
    public static TheoryData<string, string> CursorCases => new()
    {
        // typed text, what shows with the cursor '|' at its end
        { "", "|" },
        { "AB12", "AB12|" },
        { "سلام", "|" + PersianShaper.Shape("سلام") },
        { "سلام ", "| " + PersianShaper.Shape("سلام") },
        { "سلام BM", "BM| " + PersianShaper.Shape("سلام") },
        { "کد ۱۲", "۱۲| " + PersianShaper.Shape("کد") },
        { "BMW سر", "|" + PersianShaper.Shape("سر") + " BMW" },
    };

    [Theory]
    [MemberData(nameof(CursorCases))]
    public void The_end_of_typed_text_is_where_the_next_letter_appears(string typed, string withCursor)
    {
        var shown = PersianShaper.Shape(typed, out var end);
        // Both overloads must return the same text, or the index would point into a different
        // string from the one drawn.
        Assert.Equal(PersianShaper.Shape(typed), shown);
        // Insert throws when the index lies outside 0 to the length, so an out-of-range position
        // fails as well.
        Assert.Equal(withCursor, shown.Insert(end, "|"));
    }

    /// <summary>
    /// The stored form has no ZWNJ, so Unshape must infer it from shapes that refuse a possible
    /// join. In the second case beh stays isolated (FE8F) before an isolated alef (FE8D); without
    /// the ZWNJ they would be FE91 and FE8E.
    /// </summary>
    [Theory]
    [InlineData("می\u200Cشود")]
    [InlineData("ب\u200Cا")]
    [InlineData("نیک\u200Cسرشت")]
    [InlineData("خانه\u200Cها")]
    [InlineData("ال\u200Cا")]
    public void Unshaping_puts_a_needed_ZWNJ_back(string plain)
    {
        Assert.Equal(StoredTextTests.Codes(plain), StoredTextTests.Codes(PersianShaper.Unshape(PersianShaper.Shape(plain))));
    }

    [Theory]
    [InlineData("\uFEE1\uFEB3", "an initial seen followed by an isolated meem that refuses the join")]
    [InlineData("\uFE91", "an initial beh with nothing after it")]
    [InlineData("\u0649", "the bare alef maksura, a plain letter, where the Persian yeh's isolated shape belongs")]
    [InlineData("\uFEAE\uFEDB\u0649", "a plain letter after shapes")]
    [InlineData("\u0628\u0631", "plain letters that were never shaped")]
    public void Text_not_in_stored_form_is_caught(string text, string why)
    {
        Assert.False(PersianShaper.IsStoredForm(text), why);
    }

    [Theory]
    [InlineData("یک کیک کوچک")]
    [InlineData("سیویک")]
    [InlineData("ی")]
    [InlineData("کی")]
    public void Stored_text_read_back_carries_the_Persian_letters(string plain)
    {
        // Copying, dumps and screen readers take a presentation form for the letter it is a form of.
        var readBack = PersianShaper.Shape(plain).Normalize(System.Text.NormalizationForm.FormKC);
        Assert.Equal(StoredTextTests.Codes(VisualOrder.Display(plain)), StoredTextTests.Codes(readBack));
        Assert.DoesNotContain('\u0643', readBack);
        Assert.DoesNotContain('\u0649', readBack);
    }

    [Fact]
    public void Text_without_Persian_passes_through_unchanged()
    {
        const string text = "Hello, World 42!";
        Assert.Equal(text, PersianShaper.Shape(text));
        Assert.Equal(text, PersianShaper.Unshape(text));
    }

    [Fact]
    public void Letters_without_contextual_forms_are_reported_and_kept()
    {
        // U+0679 (tteh) has no shapes here: it is left in place, not dropped.
        const string text = "ب\u0679ب";
        // The result is compared as a whole, so the two supported letters around U+0679 must not
        // be reported.
        Assert.Equal(['\u0679'], PersianShaper.UnsupportedLetters(text));
        // Only the letter's survival is checked, not which forms its neighbours take.
        Assert.Contains('\u0679', PersianShaper.Shape(text));
        Assert.True(PersianShaper.LooksShaped(PersianShaper.Shape("سلام")));
        Assert.False(PersianShaper.LooksShaped("سلام"));
    }
}
