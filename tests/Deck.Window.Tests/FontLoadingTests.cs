/*
 * Loads the game's fonts through FontSet in a hidden Raylib window and checks them against
 * Raylib's own loading, their upload on first use, and the width of vowel marks. Each test
 * prepares the fonts from files, finishes them once a window is open, and closes that window in a
 * finally block. The fonts are disposed at the end of the try block, so their textures go while
 * the window's graphics context still exists.
 */
using Deck.Engine.Raylib;
using Raylib_cs;

namespace Deck.Window.Tests;

/// <summary>
/// The fonts are rasterised on worker threads while the window opens; what reaches the screen must be
/// exactly what Raylib's own font loading makes of the same file, glyph for glyph and pixel for pixel.
/// </summary>
[Collection(ThisProcessWindows.Name)]
public class FontLoadingTests
{
    [SkippableFact]
    public unsafe void FontsRasterisedWhileTheWindowOpensAreRaylibsOwnToThePixel()
    {
        _ = ThisProcessWindows.Display();
        var folder = Path.Combine(Path.GetDirectoryName(DeckProcess.Executable)!, "data", "Fonts");
        // Started before InitWindow so that the rasterising overlaps the opening of the window,
        // the case under test; Finish is called only once the window is there.
        var pending = FontSet.Prepare(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(200, 200, "Fonts");
        try
        {
            using var fonts = pending.Finish();
            foreach (var (ours, file) in new[] { (fonts.RegularFace.Font, "Vazirmatn-Regular.ttf"), (fonts.BoldFace.Font, "Vazirmatn-Bold.ttf") })
            {
                // Guards the comparison: a small fallback font could match Raylib's result for its
                // few glyphs and prove nothing about these files.
                Assert.True(ours.GlyphCount > 1000, $"{file}: the game's font was not loaded");
                // Raylib gets the code points in the order our font holds them, so glyph i means
                // the same character in both fonts and can be compared by index.
                var codepoints = new int[ours.GlyphCount];
                for (var i = 0; i < codepoints.Length; i++)
                {
                    codepoints[i] = ours.Glyphs[i].Value;
                }

                var theirs = Raylib.LoadFontEx(Path.Combine(folder, file), FontSet.AtlasSize, codepoints, codepoints.Length);
                try
                {
                    AssertSameFont(theirs, ours, file);
                }
                finally
                {
                    Raylib.UnloadFont(theirs);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The first frame shows the bold font only: the regular one goes up after it, or is let go unused.
    [SkippableFact]
    public void AFontGoesUpWhenFirstUsedAndOneNeverUsedIsLetGo()
    {
        _ = ThisProcessWindows.Display();
        var folder = Path.Combine(Path.GetDirectoryName(DeckProcess.Executable)!, "data", "Fonts");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(200, 200, "Fonts");
        try
        {
            // Finished and disposed without either face being read: letting go of fonts that never
            // went up must not throw.
            using (var unused = FontSet.Prepare(folder).Finish())
            {
            }

            using var fonts = FontSet.Prepare(folder).Finish();
            var bold = fonts.BoldFace;
            // Reading the face is what uploads it; a texture id of 0 would mean that no texture
            // was made.
            Assert.NotEqual(0u, bold.Font.Texture.Id);
            Assert.Same(bold, fonts.BoldFace);
            fonts.UploadAll();
            // After UploadAll the regular face has an atlas texture of its own, and the bold one
            // read earlier remains usable beside it.
            Assert.NotEqual(bold.Font.Texture.Id, fonts.RegularFace.Font.Texture.Id);
            Assert.True(fonts.RegularFace.Measure("Deck", 40) > 0);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void ShortVowelMarksTakeNoRoomInTheLine()
    {
        _ = ThisProcessWindows.Display();
        var folder = Path.Combine(Path.GetDirectoryName(DeckProcess.Executable)!, "data", "Fonts");
        var pending = FontSet.Prepare(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(200, 200, "Fonts");
        try
        {
            using var fonts = pending.Finish();
            foreach (var face in new[] { fonts.RegularFace, fonts.BoldFace })
            {
                // Fatha, kasra, damma and shadda: the font gives them no advance, and they sit on their letter.
                foreach (var mark in "\u064E\u0650\u064F\u0651")
                {
                    // Raylib's own text measuring takes a glyph's width where the advance is 0, so
                    // a face measuring that way would widen the line for each mark.
                    Assert.Equal(0, face.Glyphs[face.IndexOf(mark)].AdvanceX);
                }

                var bare = Deck.Text.PersianShaper.Shape("کتاب");
                var marked = Deck.Text.PersianShaper.Shape("کِتابّ");
                // Shows that the marks survive shaping; if the shaper dropped them, the equal
                // widths below would hold trivially.
                Assert.NotEqual(bare, marked);
                Assert.Equal(face.Measure(bare, 40), face.Measure(marked, 40));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe void AssertSameFont(Font expected, Font actual, string file)
    {
        // Compared first because the loop below indexes both fonts by the expected glyph count.
        Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
        for (var i = 0; i < expected.GlyphCount; i++)
        {
            var (e, a) = (expected.Glyphs[i], actual.Glyphs[i]);
            Assert.True(
                (e.Value, e.OffsetX, e.OffsetY, e.AdvanceX) == (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX) && expected.Recs[i].Equals(actual.Recs[i]),
                $"{file}: glyph {i} (U+{e.Value:X4}) differs");
            Assert.True(Pixels(e.Image).SequenceEqual(Pixels(a.Image)), $"{file}: the picture of glyph {i} differs");
        }

        // Reads the texture back from the graphics card, so the upload is checked too and the
        // window must still be open. The copies are separate images that have to be unloaded here.
        var expectedAtlas = Raylib.LoadImageFromTexture(expected.Texture);
        var actualAtlas = Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            // Equal bytes alone would not do: a 2 by 8 and a 4 by 4 picture can hold the same
            // sequence.
            Assert.Equal((expectedAtlas.Width, expectedAtlas.Height, expectedAtlas.Format), (actualAtlas.Width, actualAtlas.Height, actualAtlas.Format));
            Assert.True(Pixels(expectedAtlas).SequenceEqual(Pixels(actualAtlas)), $"{file}: the atlas differs");
        }
        finally
        {
            Raylib.UnloadImage(expectedAtlas);
            Raylib.UnloadImage(actualAtlas);
        }
    }

    /// <summary>
    /// A view of Raylib's native memory, not a copy: use it only before the image or its font is
    /// unloaded. A glyph without a picture has null data and gives an empty span, so two such
    /// glyphs compare equal.
    /// </summary>
    private static unsafe ReadOnlySpan<byte> Pixels(Image image) =>
        image.Data == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format));
}
