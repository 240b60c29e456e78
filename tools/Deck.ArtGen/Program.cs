/*
 * Command-line entry that writes the game's pictures into the data folder. It reads the options,
 * checks the folder, loads fonts and card records, then runs the chosen steps in order: card
 * pictures, named pictures, packaged icons, the printed table and the contact sheets. Bad
 * arguments or a missing folder end it with code 2 before anything is written.
 */
using Deck.ArtGen;

// Relative to the current directory, so the default works only when run from the folder that holds
// src.
var data = "src/Deck.Game/data";
string? sheet = null;
var cardsOnly = false;
var namedOnly = false;
var listing = false;
string? appIcons = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a following value, and ++i consumes it so the loop does not read it as
        // an option. A trailing "--data" fails the guard and is reported as unknown.
        case "--data" when i + 1 < args.Length:
            data = args[++i];
            break;
        case "--contact-sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        case "--cards-only":
            cardsOnly = true;
            break;
        case "--named-only":
            namedOnly = true;
            break;
        case "--list":
            listing = true;
            break;
        case "--app-icons" when i + 1 < args.Length:
            appIcons = args[++i];
            break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: Deck.ArtGen [--data DIR] [--contact-sheet OUT_DIR] [--cards-only | --named-only] [--list] [--app-icons DIR]");
            return 2;
    }
}
if (!Directory.Exists(data))
{
    Console.Error.WriteLine($"data folder '{data}' not found");
    return 2;
}

Gfx.LoadFonts(data);
var warnings = new List<string>();
// Loaded even with --named-only, because the contact sheet below also takes the cards.
var cards = CardRecord.LoadAll(data, warnings);
if (!namedOnly)
{
    Parallel.ForEach(cards, CardArt.Write);
    Console.WriteLine($"card pictures: {cards.Count}");
    // A picture whose record was renamed or removed would linger in the library: remove it.
    var cardsDir = Path.Combine(data, "Cards");
    if (Directory.Exists(cardsDir))
    {
        // GetFiles returns a finished array, so deleting inside the loop is harmless to it;
        // sorting keeps the removal messages in a stable order.
        foreach (var png in Directory.GetFiles(cardsDir, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // A picture stays only if a .json of the same name lies beside it, so a PNG placed
            // here by hand without one is deleted.
            if (!File.Exists(Path.ChangeExtension(png, ".json")))
            {
                File.Delete(png);
                Console.WriteLine($"removed {Path.GetRelativePath(data, png)} (no record)");
            }
        }
    }
}
if (!cardsOnly)
{
    NamedPictures.WriteAll(data);
}
if (appIcons is not null)
{
    // The icon packed for the Windows and macOS archives (tools/release).
    AppIcon.WritePackages(appIcons);
}
if (listing)
{
    // The table of named pictures, as written in docs/art.md.
    foreach (var (path, w, h, use) in NamedPictures.Listing)
    {
        Console.WriteLine($"| `ImageResources/{path}` | {w} × {h} | {use} |");
    }
}
if (sheet is not null)
{
    ContactSheet.Write(data, cards, sheet);
    if (!cardsOnly)
    {
        ContactSheet.WriteNamed(data, sheet);
    }
}
// Warnings are printed last and leave the exit code at 0.
foreach (var w in warnings)
{
    Console.Error.WriteLine("warning: " + w);
}
Console.WriteLine($"written {Png.Written}, unchanged {Png.Unchanged}");
return 0;
