namespace Deck.ArtGen;

/// <summary>Every picture the screens ask for by name, under ImageResources/.</summary>
public static class NamedPictures
{
    public static void WriteAll(string dataDir)
    {
        var dir = Path.Combine(dataDir, "ImageResources");
        foreach (var tier in Catalogue.Tiers)
        {
            Png.Render(Path.Combine(dir, $"CardTemp{tier}1.png"), Frames.CardW, Frames.CardH, c => Frames.CardFrame(c, tier));
            Png.Render(Path.Combine(dir, $"{tier}Overall.png"), 160, 160, c => Frames.Badge(c, tier, 160));
            Png.Render(Path.Combine(dir, $"{tier}On.png"), 300, 120, c => Frames.TierButton(c, tier, true, 300, 120));
            Png.Render(Path.Combine(dir, $"{tier}Off.png"), 300, 120, c => Frames.TierButton(c, tier, false, 300, 120));
            Png.Render(Path.Combine(dir, $"{tier} Presenter2.png"), 900, 1300, c => Frames.Presenter(c, tier, 900, 1300));
        }
        Png.Render(Path.Combine(dir, "CardTempPlain1.png"), Frames.CardW, Frames.CardH, c => Frames.CardFrame(c, "Plain"));
        Png.Render(Path.Combine(dir, "Backtemp1.png"), Frames.CardW, Frames.CardH, c => Frames.CardBack(c, 1));
        Png.Render(Path.Combine(dir, "Backtemp2.png"), Frames.CardW, Frames.CardH, c => Frames.CardBack(c, 2));
    }
}
