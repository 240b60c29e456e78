/*
 * Builds one list that ties each picture name to its size, a note on its use and a drawing
 * callback. The list only describes pictures: nothing is drawn until WriteAll hands the entries to
 * Png.Render, which receives the callback. Listing projects the same entries without their
 * callbacks, so a printed table and the written files come from one source. To add a picture, add
 * an entry in All; the two switch methods at the end only supply the use text for backgrounds and
 * icons.
 */
namespace Deck.ArtGen;

/// <summary>Every picture the screens ask for by name, under ImageResources/.</summary>
public static class NamedPictures
{
    /// <summary>One named picture: path under ImageResources/ without extension, size, use, and how to draw it.</summary>
    public sealed record Entry(string Path, int W, int H, string Use, Action<SkiaSharp.SKCanvas> Draw, bool Opaque);

    /// <summary>(relative path without extension, width, height, what it is), for docs and checks.</summary>
    public static IReadOnlyList<(string Path, int W, int H, string Use)> Listing =>
        All().Select(e => (e.Path, e.W, e.H, e.Use)).ToList();

    /// <summary>
    /// Each entry's path becomes a file below ImageResources, so "UI/Panel" ends up as
    /// ImageResources/UI/Panel.png. Returns once every entry has been handled.
    /// </summary>
    public static void WriteAll(string dataDir)
    {
        var dir = Path.Combine(dataDir, "ImageResources");
        // Entries are rendered concurrently, so a Draw callback must not change state shared with
        // another one, and no two entries may have the same path, or two threads would write one
        // file.
        Parallel.ForEach(All(), e => Png.Render(Path.Combine(dir, e.Path + ".png"), e.W, e.H, e.Draw, e.Opaque));
    }

    /// <summary>
    /// Builds a fresh list on every call and draws nothing. The order here is the row order of
    /// Listing; rendering does not depend on it.
    /// </summary>
    public static List<Entry> All()
    {
        var list = new List<Entry>();
        // Pictures count as not opaque unless the caller says otherwise; of the calls below, only
        // the full-screen backdrops do.
        void Add(string rel, int w, int h, string use, Action<SkiaSharp.SKCanvas> draw, bool opaque = false) =>
            list.Add(new Entry(rel, w, h, use, draw, opaque));

        foreach (var tier in Catalogue.Tiers)
        {
            // The callback runs after this loop has ended. It still draws the right frame because
            // a foreach variable is new in each pass, so each lambda keeps its own tier.
            Add($"CardTemp{tier}1", Frames.CardW, Frames.CardH, $"{tier.ToLowerInvariant()} card frame (cars and aeroplanes)", c => Frames.CardFrame(c, tier));
        }
        Add("CardTempPlain1", Frames.CardW, Frames.CardH, "neutral blue-steel card frame (motorbikes and footballers)", c => Frames.CardFrame(c, "Plain"));
        foreach (var tier in Catalogue.Tiers)
        {
            Add($"{tier}Overall", 160, 160, $"{tier.ToLowerInvariant()} overall-score badge; the number goes in the dark centre", c => Frames.Badge(c, tier, 160));
        }
        Add("Backtemp1", Frames.CardW, Frames.CardH, "card back for cars (steering-wheel medallion)", c => Frames.CardBack(c, 1));
        Add("Backtemp2", Frames.CardW, Frames.CardH, "card back for aeroplanes (wings medallion)", c => Frames.CardBack(c, 2));
        foreach (var tier in Catalogue.Tiers)
        {
            Add($"{tier}On", 300, 120, $"gallery {tier.ToLowerInvariant()} tier tab, chosen", c => Frames.TierButton(c, tier, true, 300, 120));
            Add($"{tier}Off", 300, 120, $"gallery {tier.ToLowerInvariant()} tier tab, not chosen", c => Frames.TierButton(c, tier, false, 300, 120));
        }
        foreach (var tier in Catalogue.Tiers)
        {
            // The space is part of the file name: a tier "Gold" gives "Gold Presenter2".
            Add($"{tier} Presenter2", 900, 1300, $"gallery presenter panel, {tier.ToLowerInvariant()} spotlight and stage", c => Frames.Presenter(c, tier, 900, 1300));
        }
        // The name serves both as the file name and as the argument that selects the drawing in
        // Ui.Particle.
        foreach (var name in new[] { "BronzeSpark", "SilverSpark", "GoldSpark", "Sparkle", "Dust" })
        {
            Add($"Particles/{name}", 64, 64, name == "Dust" ? "soft puff for menu background drift" : "particle sprite: glow with a four-pointed flare", c => Ui.Particle(c, 64, name));
        }
        foreach (var name in Icons.Names)
        {
            Add($"Icons/{name}", Icons.Size, Icons.Size, IconUse(name), c => Icons.Draw(c, name));
        }
        foreach (var (name, color) in Ui.ButtonColors)
        {
            // The border widths are only text for whoever sets up the slicing; nothing here passes
            // them to the drawing, so a change to the button's shape needs this note checked by
            // hand.
            Add($"UI/{name}", Ui.ButtonW, Ui.ButtonH, "button background, 9-slice: 48 px borders left/right, 40 px top/bottom", c => Ui.Button(c, color, Ui.ButtonW, Ui.ButtonH));
        }
        Add("UI/Panel", 256, 256, "light panel, 9-slice: 56 px borders", c => Ui.Panel(c, 256, 256, false));
        Add("UI/PanelDark", 256, 256, "dark translucent panel, 9-slice: 56 px borders", c => Ui.Panel(c, 256, 256, true));
        Add("UI/TopBar", 1080, 200, "top bar behind coins, gems and back button; stretch horizontally", c => Ui.TopBar(c, 1080, 200));
        Add("UI/StarBarBack", 600, 64, "star bar track, 9-slice: 32 px left/right", c => Ui.StarBar(c, 600, 64, false));
        // Same size as the track, so the fill lines up when laid over it. With 32 px kept at each
        // end, the middle 536 of 600 px stretches.
        Add("UI/StarBarFill", 600, 64, "star bar fill drawn over the track, 9-slice: 32 px left/right", c => Ui.StarBar(c, 600, 64, true));
        foreach (var kind in new[] { "Hub", "Store", "Match", "Lobby", "Gallery" })
        {
            // A new kind also needs a case in BackgroundUse, or its note will say "gallery".
            Add($"UI/Background{kind}", 720, 1280, $"full-screen backdrop, {BackgroundUse(kind)}; scale to cover", c => Ui.Background(c, 720, 1280, kind), opaque: true);
        }
        foreach (var cat in Catalogue.Folders)
        {
            Add($"UI/Category{cat}", 900, 380, "hub category button; the label goes on the left half", c => Ui.CategoryButton(c, 900, 380, cat));
        }
        Add("UI/WinnerBanner", 900, 360, "match won banner; text goes on the ribbon", c => Ui.Banner(c, 900, 360, "Winner"));
        Add("UI/LoserBanner", 900, 360, "match lost banner; text goes on the ribbon", c => Ui.Banner(c, 900, 360, "Loser"));
        Add("UI/DrawBanner", 900, 360, "drawn match banner; text goes on the ribbon", c => Ui.Banner(c, 900, 360, "Draw"));
        Add("AppIcon", AppIcon.Size, AppIcon.Size, "the game's own icon: the window's, the archives' and the desktop entry's", c => AppIcon.Draw(c, AppIcon.Size));
        return list;
    }

    /// <summary>
    /// Gallery has no case of its own and is served by the default.
    /// </summary>
    private static string BackgroundUse(string kind) => kind switch
    {
        "Hub" => "category selection, opening screen and inventory",
        "Store" => "store and pack review",
        "Match" => "offline and online matches",
        "Lobby" => "lobby choice, random and friend lobbies",
        _ => "gallery",
    };

    /// <summary>
    /// A name without a case is described as a category emblem, so a new icon of another sort needs
    /// its own line here. For example, "Car" would give "category emblem: Car".
    /// </summary>
    private static string IconUse(string name) => name switch
    {
        "Coin" => "coin counter, prices, flying coins",
        "Gem" => "gem counter, backpack purchase",
        "Star" => "star bar emblem",
        "GiftBox" => "star gift box",
        "Lock" => "lock overlay of a locked category",
        "Back" => "back button glyph",
        "Home" => "hub button glyph",
        "Store" => "store link",
        "Inventory" => "inventory link (backpack)",
        "Gallery" => "gallery link",
        "Settings" => "settings glyph",
        "Tick" => "keep / confirm, ticked hand card",
        "Cross" => "sell / cancel / close",
        "Play" => "play button glyph",
        "Video" => "rewarded-video offer",
        "Cart" => "cart of new cards",
        "LowerWins" => "marks a card's stat rows on which the lower value wins",
        _ => $"category emblem: {name}",
    };
}
