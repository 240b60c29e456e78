/*
 * Compares the rectangles FrameDamage reports for two recorded lists of draw calls with ones
 * worked out by hand. Between answers with one rectangle around all differences; Regions fills a
 * list with several and leaves out what an opaque call hides. The tables vary a few shared calls
 * built by Fill. A changed call is expected with one pixel more on each side, then cut to its clip
 * and the window.
 */
using Deck.Engine.Raylib;
using Raylib_cs;

namespace Deck.Window.Tests;

/// <summary>Which part of the window two recorded frames may differ in (no window needed).</summary>
public class FrameDamageTests
{
    private static readonly PixelRect Window = new(0, 0, 400, 800);
    private static readonly Rectangle Screen = new(0, 0, 400, 800);
    private static readonly Rectangle List = new(0, 100, 400, 300);

    /// <summary>
    /// Static fields are set in textual order, so Screen and List must stay above the calls built
    /// from them, or those calls would get an all-zero clip.
    /// </summary>
    private static DrawOp Fill(float x, float y, float w, float h, byte alpha = 255, Rectangle? clip = null) =>
        new(DrawOpKind.Rectangle, new Rectangle(x, y, w, h), Color: new Color((byte)200, (byte)100, (byte)50, alpha), Clip: clip ?? Screen);

    private static readonly DrawOp Background = Fill(0, 0, 400, 800);
    private static readonly DrawOp Badge = Fill(300, 20, 60, 30);
    private static readonly DrawOp Row = Fill(0, 120, 400, 80, clip: List);

    /// <summary>
    /// Badge covers y 20 to 50; moved to y 60 it ends at 90, so one rectangle with the margin runs
    /// from 19 to 91, 72 high. The clipped call spans y 49 to 251 with its margin and is cut at the
    /// clip's top, 100, which leaves 151. A call counts as changed in full even when only its clip
    /// differs.
    /// </summary>
    public static TheoryData<string, DrawOp[], DrawOp[], PixelRect> Cases => new()
    {
        { "the same calls", new[] { Background, Badge, Row }, new[] { Background, Badge, Row }, PixelRect.Empty },
        { "a call fades", new[] { Background, Badge, Row }, new[] { Background, Badge with { Color = new Color((byte)200, (byte)100, (byte)50, (byte)128) }, Row }, new PixelRect(299, 19, 62, 32) },
        { "a call moves: where it was and where it is", new[] { Background, Badge }, new[] { Background, Fill(300, 60, 60, 30) }, new PixelRect(299, 19, 62, 72) },
        { "a call appears between others", new[] { Background, Row }, new[] { Background, Badge, Row }, new PixelRect(299, 19, 62, 32) },
        { "a call goes", new[] { Background, Badge, Row }, new[] { Background, Row }, new PixelRect(299, 19, 62, 32) },
        { "a call inside a clip reaches no further than the clip", new[] { Background }, new[] { Background, Fill(0, 50, 400, 200, clip: List) }, new PixelRect(0, 100, 400, 151) },
        { "a clip that grows shows more of the same call", new[] { Background, Row }, new[] { Background, Row with { Clip = new Rectangle(0, 100, 400, 500) } }, new PixelRect(0, 119, 400, 82) },
        { "a call off the window changes nothing on it", new[] { Background }, new[] { Background, Fill(500, 900, 50, 50) }, PixelRect.Empty },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheDamageHoldsEveryPixelTheDifferingCallsReach(string what, DrawOp[] before, DrawOp[] after, PixelRect expected)
    {
        Assert.True(expected == FrameDamage.Between(before, after, Window), what);
    }

    /// <summary>
    /// Reaches 10 pixels past Card on every side, so a rim of it stays visible.
    /// </summary>
    private static readonly DrawOp Glow = Fill(90, 390, 220, 220, alpha: 60);
    private static readonly DrawOp BrighterGlow = Glow with { Color = new Color((byte)200, (byte)100, (byte)50, (byte)90) };
    private static readonly DrawOp Card = Fill(100, 400, 200, 200);

    /// <summary>
    /// With its margin the glow spans 89 to 311 across. The card hides it from one pixel inside its
    /// own edge, 101 to 299, which leaves strips 12 pixels thick; this needs a card that is opaque,
    /// drawn later and alike in both frames. The close neighbours end at 51 and start at 53, so
    /// they join. The tall fills reach 332 and 333 of 800 rows, enough for the whole window.
    /// </summary>
    public static TheoryData<string, DrawOp[], DrawOp[], PixelRect[]> RegionCases => new()
    {
        { "the same calls", new[] { Background, Badge, Row }, new[] { Background, Badge, Row }, [] },
        { "two changes far apart are two rectangles", new[] { Background, Badge, Row }, new[] { Background, Fill(300, 22, 60, 30), Row with { Color = Badge.Color with { G = 90 } } },
            [new(299, 19, 62, 34), new(0, 119, 400, 82)] },
        { "a glow behind an opaque card alike in both: the glow's rim only", new[] { Background, Glow, Card }, new[] { Background, BrighterGlow, Card },
            [new(89, 389, 222, 12), new(89, 599, 222, 12), new(89, 401, 12, 198), new(299, 401, 12, 198)] },
        { "behind a card that moves too: all of it", new[] { Background, Glow, Card }, new[] { Background, BrighterGlow, Fill(101, 400, 200, 200) },
            [new(89, 389, 222, 222)] },
        { "behind a translucent card: all of it", new[] { Background, Glow, Card with { Color = Card.Color with { A = 250 } } }, new[] { Background, BrighterGlow, Card with { Color = Card.Color with { A = 250 } } },
            [new(89, 389, 222, 222)] },
        { "a card drawn before the glow hides nothing of it", new[] { Background, Card, Glow }, new[] { Background, Card, BrighterGlow },
            [new(89, 389, 222, 222)] },
        { "two changes a few pixels apart are one rectangle", new[] { Background, Fill(10, 10, 40, 40), Fill(54, 10, 40, 40) }, new[] { Background, Fill(10, 12, 40, 40), Fill(54, 12, 40, 40) },
            [new(9, 9, 86, 44)] },
        { "changes over most of the window are the whole window", new[] { Background, Fill(0, 0, 400, 330), Fill(0, 340, 400, 330) }, new[] { Background, Fill(0, 0, 400, 331), Fill(0, 340, 400, 331) },
            [Window] },
        { "frames of different lengths: all between their alike ends", new[] { Background, Badge, Row }, new[] { Background, Fill(10, 700, 20, 20), Badge, Fill(0, 130, 400, 80, clip: List) },
            [new(9, 699, 22, 22), new(299, 19, 62, 32), new(0, 119, 400, 92)] },
    };

    [Theory]
    [MemberData(nameof(RegionCases))]
    public void TheRegionsHoldEveryPixelThatMayDifferAndNoMoreThanTheyMust(string what, DrawOp[] before, DrawOp[] after, PixelRect[] expected)
    {
        var regions = new List<PixelRect>();
        FrameDamage.Regions(before, after, Window, regions, most: 8);
        // The order of the reported rectangles is not part of the check, so both sides are sorted
        // by top edge, then left.
        Assert.True(expected.OrderBy(r => (r.Y, r.X)).SequenceEqual(regions.OrderBy(r => (r.Y, r.X))), $"{what}: {string.Join(", ", regions)}");
    }

    [Fact]
    public void RegionsPastTheMostAllowedMergeWhereTheyGrowLeast()
    {
        var before = new[] { Background, Fill(0, 0, 10, 10), Fill(100, 0, 10, 10), Fill(300, 700, 10, 10) };
        // Recolours all but the background: three changes for a limit of two.
        var after = before.Select((op, i) => i == 0 ? op : op with { Color = op.Color with { R = 10 } }).ToArray();
        var regions = new List<PixelRect>();
        FrameDamage.Regions(before, after, Window, regions, most: 2);
        Assert.Equal(2, regions.Count);
        // The first two span x 0 to 11 and 99 to 111 and join at little cost; joining either with
        // the third would take in some 700 rows.
        Assert.True(regions.Contains(new PixelRect(0, 0, 111, 11)), string.Join(", ", regions));
    }

    [Fact]
    public void ATextureGivenItsMipmapsCountsAsAChange()
    {
        var plain = new DrawOp(DrawOpKind.Texture, new Rectangle(10, 10, 100, 100), Texture: new Texture2D { Id = 7, Width = 64, Height = 64, Mipmaps = 1 }, Clip: Screen);
        // The id and size stay the same, but more mip levels can change how the texture is
        // sampled.
        var mipmapped = plain with { Texture = plain.Texture with { Mipmaps = 7 } };
        Assert.Equal(new PixelRect(9, 9, 102, 102), FrameDamage.Between(new[] { plain }, new[] { mipmapped }, Window));
    }
}
