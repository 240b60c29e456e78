/*
 * Turns the category tables into JSON card files and keeps the data folder in step with them.
 * Control runs from top to bottom: arguments, then validation of each row while its record is
 * built in memory, then a comparison with the disk, then either a report or the writes and
 * deletions. The dictionary of relative paths and contents links these stages, and the error list
 * is the gate between the second and third. The exit code is 0 for success, 1 for bad data or
 * stale files, and 2 for wrong usage or a data folder that cannot be found.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Deck.CardData;
using Deck.Text;

// Writes the card records under <data>/Cards/<Folder>/<Tier>/Resources/<asset>.json from the tables
// in this tool. Everything is checked before anything is written; on any problem nothing is written.
//   Deck.CardData [--data DIR] [--check] [--list]
//     --data DIR  the game's data folder (default: src/Deck.Game/data of the repository around the current folder)
//     --check     write nothing; exit 1 if a record on disk differs from the table, is missing or is left over
//     --list      print every card with its overall score

Console.OutputEncoding = new UTF8Encoding(false);

string? dataDir = null;
var check = false;
var list = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard makes a trailing --data without a value fall to the default case and end with
        // code 2. Otherwise the next argument is consumed as the folder, whatever it looks like,
        // and a later --data replaces an earlier one.
        case "--data" when i + 1 < args.Length:
            dataDir = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "--list":
            list = true;
            break;
        case "-h" or "--help":
            Console.WriteLine("usage: Deck.CardData [--data DIR] [--check] [--list]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

dataDir ??= FindDataDir();
if (dataDir is null)
{
    Console.Error.WriteLine("cannot find the repository (Deck.slnx) above the current folder; pass --data DIR");
    return 2;
}

Category[] categories = [Cars.Table, Planes.Table, Bikes.Table, Players.Table];
var errors = new List<string>();
var notes = new List<string>();
// Filled completely before the disk is touched, so the later steps compare, write and delete
// against the whole wanted state.
var files = new Dictionary<string, string>(StringComparer.Ordinal); // path relative to data dir -> content
// Shared by all categories, unlike the looks below, which start afresh for each one.
var assetNames = new HashSet<string>(StringComparer.Ordinal);

foreach (var category in categories)
{
    // Ignores case because #c0392b and #C0392B are the same colour and would give the same
    // picture.
    var looks = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
    foreach (var name in category.StatNames)
    {
        CheckText(errors, $"{category.Folder} stat name", name);
    }
    foreach (var row in category.Rows)
    {
        var where = $"{category.Folder}/{row.Tier}/{row.AssetName}";
        if (!Regex.IsMatch(row.AssetName, "^[A-Za-z0-9_]+$"))
        {
            errors.Add($"{where}: asset name must be ASCII letters, digits and '_'");
        }
        if (!assetNames.Add(row.AssetName))
        {
            errors.Add($"{where}: asset name used twice");
        }
        if (!Scoring.Tiers.Contains(row.Tier))
        {
            errors.Add($"{where}: unknown tier '{row.Tier}'");
        }
        if (row.Amounts.Length != 5 || row.Amounts.Any(a => !float.IsFinite(a) || a < 0))
        {
            errors.Add($"{where}: needs five finite, non-negative stat values");
            // Scoring and RecordJson need five usable values, and the JSON writer throws on NaN or
            // infinity. Skipping the row also skips its title and art checks, so further errors
            // may show up once the figures are corrected.
            continue;
        }
        CheckText(errors, $"{where} title1", row.Title1);
        CheckText(errors, $"{where} title2", row.Title2);
        CheckArt(errors, where, category, row.Art);
        if (!looks.TryAdd(row.Art.Look, row.AssetName))
        {
            errors.Add($"{where}: same look ({row.Art.Look}) as {looks[row.Art.Look]} in the same folder");
        }

        // A null result means there is no overall score, and the tier in the row is then not
        // compared with anything.
        var overall = Scoring.Overall(category.Type, row.Amounts);
        if (overall is { } score)
        {
            var tier = Scoring.Tier(category.Type, score);
            if (tier != row.Tier)
            {
                errors.Add($"{where}: overall {score.ToString(CultureInfo.InvariantCulture)} puts it in {tier ?? "no tier"}, not {row.Tier}");
            }
            var (low, high) = Scoring.Bounds(category.Type);
            // The margin is 2% of the distance between the two bounds. With bounds of 40 and 60,
            // for instance, it is 0.4, so a score of 59.7 is noted and 59.5 is not. A note warns
            // that a small change may move the card to another tier, but does not stop the run.
            var margin = (high - low) * 0.02f;
            if (MathF.Abs(score - low) < margin || MathF.Abs(score - high) < margin)
            {
                notes.Add($"{where}: overall {score.ToString("0.000", CultureInfo.InvariantCulture)} lies close to a tier bound");
            }
        }
        else if (category.Type == "Football" && row.Amounts.Any(a => a < 1 || a > 99 || a != MathF.Floor(a)))
        {
            // Tested only when there is no overall score. Comparing with the floor rejects
            // fractions such as 68.5.
            errors.Add($"{where}: footballer stats are whole numbers 1–99");
        }

        if (list)
        {
            var shown = overall is { } o ? o.ToString("0.000", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine($"{category.Folder,-9} {row.Tier,-6} {shown,9}  {row.AssetName}");
        }
        // Path.Combine uses the platform's separator, as does GetRelativePath further down, so the
        // keys match the paths found on disk.
        var path = Path.Combine("Cards", category.Folder, row.Tier, "Resources", row.AssetName + ".json");
        // Rows with errors get a record too; it stays in memory, because the error gate ends the
        // run before any write.
        files[path] = RecordJson(category, row);
    }
}

foreach (var note in notes)
{
    Console.WriteLine($"note: {note}");
}
if (errors.Count > 0)
{
    foreach (var error in errors)
    {
        Console.Error.WriteLine($"error: {error}");
    }
    Console.Error.WriteLine($"{errors.Count} problem(s); nothing written");
    return 1;
}

var cardsDir = Path.Combine(dataDir, "Cards");
// Any JSON file below Cards counts, even in a folder that belongs to no category, so a file placed
// there by hand is removed by a writing run. A missing Cards folder gives an empty list, where
// GetFiles would throw.
var leftOver = Directory.Exists(cardsDir)
    ? Directory.GetFiles(cardsDir, "*.json", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(dataDir, f))
        .Where(f => !files.ContainsKey(f))
        .Order(StringComparer.Ordinal)
        .ToList()
    : [];
// Contents are compared as exact text, so different indentation or CRLF line ends also make a file
// count as changed.
var changed = files
    .Where(f => !File.Exists(Path.Combine(dataDir, f.Key)) || File.ReadAllText(Path.Combine(dataDir, f.Key)) != f.Value)
    .Select(f => f.Key)
    .Order(StringComparer.Ordinal)
    .ToList();

// Returns in either case, before the writes and deletions below. Two changed files and one left
// over give a count of 3 and exit code 1.
if (check)
{
    foreach (var f in changed)
    {
        Console.Error.WriteLine($"out of date: {f}");
    }
    foreach (var f in leftOver)
    {
        Console.Error.WriteLine($"not in the table: {f}");
    }
    var stale = changed.Count + leftOver.Count;
    Console.WriteLine(stale == 0 ? $"{files.Count} records up to date" : $"{stale} record file(s) differ from the table");
    return stale == 0 ? 0 : 1;
}

// Files that already match are not rewritten and keep their timestamps.
foreach (var f in changed)
{
    var full = Path.Combine(dataDir, f);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllText(full, files[f], new UTF8Encoding(false));
}
// A card whose tier changed is in both lists: its new path has been written above, and its old one
// goes here. Deleting last means a failed write leaves the old records in place.
foreach (var f in leftOver)
{
    File.Delete(Path.Combine(dataDir, f));
    Console.WriteLine($"removed {f} (not in the table)");
}
foreach (var category in categories)
{
    var counts = Scoring.Tiers.Select(t => $"{t.ToLowerInvariant()} {category.Rows.Count(r => r.Tier == t)}");
    Console.WriteLine($"{category.Folder}: {string.Join(", ", counts)}");
}
Console.WriteLine($"{changed.Count} of {files.Count} records written to {Path.GetFullPath(cardsDir)}");
return 0;

// Walks from the current folder up to the root and returns null if no level holds Deck.slnx.
// Started in tools/Deck.CardData, it looks there, then in tools, then in the repository root. The
// returned folder itself is not tested for existence.
static string? FindDataDir()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
        {
            return Path.Combine(dir.FullName, "src", "Deck.Game", "data");
        }
    }
    return null;
}

// The tests are independent, so one text can add several errors. Shaping belongs to RecordJson,
// which is why the tables must hold unshaped letters.
static void CheckText(List<string> errors, string where, string plain)
{
    if (PersianShaper.LooksShaped(plain))
    {
        errors.Add($"{where}: write the plain text in the table; it is shaped on writing");
    }
    foreach (var letter in PersianShaper.UnsupportedLetters(plain))
    {
        errors.Add($"{where}: U+{(int)letter:X4} has no contextual forms");
    }
    if (plain.Trim() != plain || plain.Length == 0)
    {
        errors.Add($"{where}: empty or padded with spaces");
    }
}

static void CheckArt(List<string> errors, string where, Category category, Art art)
{
    static bool IsColour(string? c) => c is not null && Regex.IsMatch(c, "^#[0-9A-Fa-f]{6}$");
    // Football gets an empty list, which is never consulted, since the vehicle case below excludes
    // that type.
    string[] styles = category.Type switch
    {
        "Car" => ["hatchback", "sedan", "coupe", "sports", "supercar", "suv", "pickup", "van", "classic", "muscle", "roadster", "formula"],
        "Plane" => ["biplane", "prop", "warbird", "fighter", "airliner", "bizjet", "bomber", "cargo", "glider", "supersonic"],
        "Bike" => ["scooter", "cruiser", "sport", "dirt", "touring", "naked", "chopper"],
        _ => [],
    };
    switch (art)
    {
        // Both patterns test the category as well as the art, so a mismatch such as PlayerArt in
        // "Bikes" lands in the default case.
        case VehicleArt v when category.Type != "Football":
            if (!styles.Contains(v.Style))
            {
                errors.Add($"{where}: style '{v.Style}' is not one of {string.Join(", ", styles)}");
            }
            if (!IsColour(v.Color) || (v.Accent is not null && !IsColour(v.Accent)))
            {
                errors.Add($"{where}: colours are #RRGGBB");
            }
            break;
        case PlayerArt p when category.Type == "Football":
            if (!new[] { p.Skin, p.Hair, p.Shirt, p.Shorts }.All(IsColour))
            {
                errors.Add($"{where}: colours are #RRGGBB");
            }
            if (!new[] { "short", "long", "bald", "curly", "mohawk", "ponytail" }.Contains(p.HairStyle))
            {
                errors.Add($"{where}: unknown hair style '{p.HairStyle}'");
            }
            if (p.Number is < 1 or > 99)
            {
                errors.Add($"{where}: shirt number is 1–99");
            }
            break;
        default:
            errors.Add($"{where}: art of the wrong kind for {category.Folder}");
            break;
    }
}

static string RecordJson(Category category, CardRow row)
{
    var tierFrame = $"ImageResources/CardTemp{row.Tier}1";
    using var stream = new MemoryStream();
    using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    }))
    {
        w.WriteStartObject();
        // Uses forward slashes on each platform and has no .json extension, unlike the path of the
        // file itself.
        w.WriteString("cardImage", $"Cards/{category.Folder}/{row.Tier}/Resources/{row.AssetName}");
        w.WriteString("cardTemp", tierFrame);
        w.WriteString("type", category.Type);
        w.WriteString("title1", PersianShaper.Shape(row.Title1));
        w.WriteString("title2", PersianShaper.Shape(row.Title2));
        // Names and amounts are paired by number: option2 labels amount2, which for the CBF 125 is
        // 125.
        for (var i = 0; i < 5; i++)
        {
            w.WriteString($"option{i + 1}", PersianShaper.Shape(category.StatNames[i]));
        }
        for (var i = 0; i < 5; i++)
        {
            // The float overload writes the shortest form that reads back to the same value, so
            // 8.53f appears as 8.53.
            w.WriteNumber($"amount{i + 1}", row.Amounts[i]);
        }
        w.WriteStartObject("art");
        switch (row.Art)
        {
            case VehicleArt v:
                w.WriteString("style", v.Style);
                w.WriteString("color", v.Color);
                // A missing accent leaves the property out instead of writing null.
                if (v.Accent is not null)
                {
                    w.WriteString("accent", v.Accent);
                }
                break;
            case PlayerArt p:
                w.WriteString("skin", p.Skin);
                w.WriteString("hair", p.Hair);
                w.WriteString("shirt", p.Shirt);
                w.WriteString("shorts", p.Shorts);
                w.WriteString("hairStyle", p.HairStyle);
                w.WriteBoolean("beard", p.Beard);
                w.WriteNumber("number", p.Number);
                break;
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
    // The final newline is part of the compared content, so a file without it is rewritten.
    return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
}
