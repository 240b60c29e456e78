using Deck.Engine.Interface;

namespace Deck.Engine.Tests;

public class NineSliceTests
{
    private static NineSlice.Piece[] Cut(float width, float height, float border, RectF destination)
    {
        var pieces = new NineSlice.Piece[9];
        var count = NineSlice.Cut(width, height, border, destination, pieces);
        return pieces[..count];
    }

    // A 240 × 112 pill with a 48-pixel border, drawn small, as large as the picture, wide, tall and square.
    [Theory]
    [InlineData(288, 84)]
    [InlineData(240, 112)]
    [InlineData(900, 210)]
    [InlineData(120, 400)]
    [InlineData(200, 200)]
    [InlineData(20, 6)]
    public void Pieces_tile_the_rectangle_and_keep_the_corners_square(float width, float height)
    {
        var destination = new RectF(10, 20, width, height);
        var pieces = Cut(240, 112, 48, destination);

        Assert.Equal(9, pieces.Length);
        var area = pieces.Sum(p => p.Destination.Width * p.Destination.Height);
        Assert.Equal(width * height, area, width * height * 1e-4f);
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Destination.X, destination.X - 1e-3f, destination.Right + 1e-3f);
            Assert.InRange(piece.Destination.Bottom, destination.Y - 1e-3f, destination.Bottom + 1e-3f);
        }

        // Corners are the picture's corners scaled by one factor in both directions: round ends stay round.
        var scale = NineSlice.CornerScale(240, 112, 48, destination);
        var corner = pieces[0];
        Assert.Equal(new RectF(0, 0, 48, 48), corner.Source);
        Assert.Equal(48 * scale, corner.Destination.Width, 1e-3f);
        Assert.Equal(48 * scale, corner.Destination.Height, 1e-3f);

        // The corners never overlap: the middle bands are never negative.
        Assert.All(pieces, p => Assert.True(p.Destination.Width > 0 && p.Destination.Height > 0));
    }

    // A 600 x 64 bar with 30-pixel round ends, drawn as wide as its value: the ends keep the bar's height
    // scale, however short the bar; only when it is barely wider than high do they shrink to fit.
    [Theory]
    [InlineData(540, 56, 56 / 64f)]
    [InlineData(216, 56, 56 / 64f)]
    [InlineData(56, 56, 56 / 64f)]
    [InlineData(40, 56, 40 / 600f)]
    [InlineData(100, 300, 100 / 600f)]
    public void Corners_scale_with_the_shorter_side_and_never_overlap(float width, float height, float expected)
    {
        var destination = new RectF(0, 0, width, height);
        var scale = NineSlice.CornerScale(600, 64, 30, destination);

        Assert.Equal(expected, scale, 1e-4f);
        Assert.True(30 * scale * 2 <= MathF.Min(width, height) + 1e-3f);
    }

    // A coin-pad key (a 240 x 112 button on a near-square key) and the star bar's fill at one and two tenths
    // (a 600 x 64 bar barely wider than high): no piece may be squeezed more than the corners are, or the
    // texture's smaller copies smear the outline into a dark band through the middle and past the outline.
    [Theory]
    [InlineData(240, 112, 48, 85.6f, 77.8f)]
    [InlineData(240, 112, 48, 60, 60)]
    [InlineData(600, 64, 30, 30.6f, 24.5f)]
    [InlineData(600, 64, 30, 61, 24.5f)]
    [InlineData(600, 64, 30, 245, 24.5f)]
    public void No_piece_is_squeezed_more_than_the_corners(float width, float height, float border, float drawnWidth, float drawnHeight)
    {
        var destination = new RectF(5, 5, drawnWidth, drawnHeight);
        var pieces = Cut(width, height, border, destination);
        var corner = pieces[0].Destination.Width / pieces[0].Source.Width;

        foreach (var piece in pieces)
        {
            Assert.True(piece.Destination.Width / piece.Source.Width >= corner - 1e-3f, $"{piece} is squeezed across");
            Assert.True(piece.Destination.Height / piece.Source.Height >= corner - 1e-3f, $"{piece} is squeezed down");
        }

        // The strip a squeezed middle shows comes from the centre of the picture's middle.
        var middle = pieces[4].Source;
        Assert.Equal(width / 2, middle.X + middle.Width / 2, 1e-3f);
        Assert.Equal(height / 2, middle.Y + middle.Height / 2, 1e-3f);
        Assert.Equal(drawnWidth * drawnHeight, pieces.Sum(p => p.Destination.Width * p.Destination.Height), drawnWidth * drawnHeight * 1e-4f);
    }

    [Fact]
    public void Neighbouring_pieces_share_their_edges_exactly()
    {
        var pieces = Cut(240, 112, 48, new RectF(3.3f, 7.7f, 333.3f, 91.1f));
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 2; column++)
            {
                Assert.Equal(pieces[row * 3 + column].Destination.Right, pieces[row * 3 + column + 1].Destination.X);
            }
        }

        for (var column = 0; column < 3; column++)
        {
            Assert.Equal(pieces[column].Destination.Bottom, pieces[3 + column].Destination.Y);
            Assert.Equal(pieces[3 + column].Destination.Bottom, pieces[6 + column].Destination.Y);
        }
    }

    [Theory]
    [InlineData(0, 1)] // no border: the whole picture stretched
    [InlineData(500, 9)] // a border past the middle is held to half the picture, less a pixel to stretch
    public void Border_is_kept_within_the_picture(float border, int expected)
    {
        var pieces = Cut(64, 64, border, new RectF(0, 0, 300, 100));

        Assert.Equal(expected, pieces.Length);
        Assert.Equal(300 * 100, pieces.Sum(p => p.Destination.Width * p.Destination.Height), 0.5f);
        Assert.All(pieces, p => Assert.True(p.Source.Width > 0 && p.Source.Right <= 64));
    }

    [Fact]
    public void Nothing_to_draw_gives_no_pieces()
    {
        Assert.Empty(Cut(240, 112, 48, new RectF(0, 0, 0, 50)));
        Assert.Empty(Cut(0, 112, 48, new RectF(0, 0, 100, 50)));
    }
}
