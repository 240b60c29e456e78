/*
 * Chooses a painter by the card's folder and renders its drawing to the PNG path that the record
 * derives from its JSON path.
 */
using SkiaSharp;

namespace Deck.ArtGen;

/// <summary>Draws a card's own picture (480 × 320) from its record.</summary>
public static class CardArt
{
    public const int Width = 480;
    public const int Height = 320;

    public static void Draw(SKCanvas c, CardRecord card)
    {
        // Save and Restore keep the clip local to this drawing, so the caller's canvas state
        // survives.
        c.Save();
        c.ClipRect(new SKRect(0, 0, Width, Height));
        switch (card.Folder)
        {
            case "Cars":
                CarPainter.Draw(c, card.Art, card.AssetName);
                break;
            case "AirPlanes":
                PlanePainter.Draw(c, card.Art, card.AssetName, tier: card.Tier);
                break;
            case "Bikes":
                BikePainter.Draw(c, card.Art, card.AssetName);
                break;
            // "Football" lands here, as would a folder name without its own case.
            default:
                PlayerPainter.Draw(c, card.Art, card.AssetName);
                break;
        }
        c.Restore();
    }

    public static void Write(CardRecord card) =>
        Png.Render(card.PngPath, Width, Height, c => Draw(c, card), opaque: true);
}
