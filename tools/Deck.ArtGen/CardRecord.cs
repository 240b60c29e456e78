/*
 * Turns the JSON files of the card tree into records with drawing parameters, and holds the
 * folder, tier and style names that the loading relies on. LoadAll walks the folder and tier pairs
 * of Catalogue, TryLoad parses one file, and ArtParams replaces absent or malformed values with
 * fallbacks. One warnings list is passed down through these calls, so a questionable value is
 * reported while its card still loads. A JSON syntax error drops the card instead.
 */
using System.Text.Json;
using SkiaSharp;

namespace Deck.ArtGen;

/// <summary>The parts of one card record that the drawings need.</summary>
public sealed record CardRecord(
    string AssetName,
    string Folder,
    string Tier,
    string Type,
    string JsonPath,
    string? CardTemp,
    ArtParams Art)
{
    /// <summary>
    /// The picture lies beside its record under the same base name: "Resources/a.json" gives
    /// "Resources/a.png".
    /// </summary>
    public string PngPath => Path.ChangeExtension(JsonPath, ".png");

    /// <summary>Reads every record under <c>Cards/&lt;Folder&gt;/&lt;Tier&gt;/Resources/</c>; problems go to <paramref name="warnings"/>.</summary>
    public static List<CardRecord> LoadAll(string dataDir, List<string> warnings)
    {
        var list = new List<CardRecord>();
        var cardsDir = Path.Combine(dataDir, "Cards");
        // A missing card tree yields an empty list without a warning, and so does a missing tier
        // directory further down.
        if (!Directory.Exists(cardsDir))
        {
            return list;
        }
        foreach (var folder in Catalogue.Folders)
        {
            foreach (var tier in Catalogue.Tiers)
            {
                var dir = Path.Combine(cardsDir, folder, tier, "Resources");
                if (!Directory.Exists(dir))
                {
                    continue;
                }
                // GetFiles promises no order, so the ordinal sort keeps the list the same on every
                // machine and culture. The result runs by folder, then tier, then file name.
                foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
                {
                    var rec = TryLoad(file, folder, tier, warnings);
                    if (rec is not null)
                    {
                        list.Add(rec);
                    }
                }
            }
        }
        return list;
    }

    /// <summary>
    /// Returns null after a JsonException, which LoadAll skips. Failures to read the file are not
    /// caught here and reach the caller.
    /// </summary>
    private static CardRecord? TryLoad(string file, string folder, string tier, List<string> warnings)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var type = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : Catalogue.TypeOf(folder);
            var art = root.TryGetProperty("art", out var a) && a.ValueKind == JsonValueKind.Object
                ? ArtParams.From(a, name, warnings)
                : ArtParams.Default(name, warnings, "no art parameters");
            var styles = Catalogue.StylesOf(folder);
            // An unlisted style is reported but kept in the record. The comparison is
            // case-sensitive and works because ArtParams.From lower-cases the style, so "SUV"
            // passes as "suv". A vehicle without an art object gets two warnings: one from
            // Default, and one here for its empty style.
            if (styles is not null && !styles.Contains(art.Style))
            {
                warnings.Add($"{name}: art.style '{art.Style}' is not one of {string.Join(", ", styles)}");
            }
            if (folder == "Football" && !Catalogue.HairStyles.Contains(art.HairStyle))
            {
                warnings.Add($"{name}: art.hairStyle '{art.HairStyle}' is not one of {string.Join(", ", Catalogue.HairStyles)}");
            }
            // Null is a valid result: the contact sheet then falls back to the frame of the card's
            // tier.
            var frame = root.TryGetProperty("cardTemp", out var ct) && ct.ValueKind == JsonValueKind.String ? ct.GetString() : null;
            return new CardRecord(name, folder, tier, type, file, frame, art);
        }
        catch (JsonException e)
        {
            warnings.Add($"{name}: unreadable record ({e.Message})");
            return null;
        }
    }
}

/// <summary>Drawing parameters of a card picture, as written in the record's <c>art</c> object.</summary>
public sealed record ArtParams(
    string Style,
    SKColor Color,
    SKColor? Accent,
    SKColor Skin,
    SKColor Hair,
    SKColor Shirt,
    SKColor Shorts,
    string HairStyle,
    bool Beard,
    int Number)
{
    /// <summary>
    /// Adds the reason to the warnings itself, so callers need not report the fallback again.
    /// </summary>
    public static ArtParams Default(string name, List<string> warnings, string why)
    {
        warnings.Add($"{name}: {why}");
        return new ArtParams("", SKColors.Gray, null, Gfx.Hex("#D9A47A"), Gfx.Hex("#2B1B10"), Gfx.Hex("#1565C0"), SKColors.White, "short", false, 10);
    }

    public static ArtParams From(JsonElement a, string name, List<string> warnings)
    {
        // Absent and non-string values both give the fallback silently; a missing style surfaces
        // later, when TryLoad checks it against the list.
        string Str(string key, string fallback) =>
            a.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

        // A malformed string warns whatever the flag says, whereas an absent or non-string value
        // warns only when required. Both cases end in the fallback colour, so the caller gets a
        // usable value each time.
        SKColor Col(string key, string fallback, bool required)
        {
            if (a.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
            {
                if (Gfx.TryHex(v.GetString(), out var c))
                {
                    return c;
                }
                warnings.Add($"{name}: art.{key} '{v.GetString()}' is not #RRGGBB");
            }
            else if (required)
            {
                warnings.Add($"{name}: art.{key} missing");
            }
            return Gfx.Hex(fallback);
        }

        // Unlike the other colours, accent has no fallback: absent or malformed input leaves null,
        // and a malformed string also warns.
        SKColor? accent = null;
        if (a.TryGetProperty("accent", out var ac) && ac.ValueKind == JsonValueKind.String)
        {
            if (Gfx.TryHex(ac.GetString(), out var c))
            {
                accent = c;
            }
            else
            {
                warnings.Add($"{name}: art.accent '{ac.GetString()}' is not #RRGGBB");
            }
        }

        var number = 10;
        // The kind test must come first, because TryGetInt32 throws on anything but a number. A
        // fraction such as 7.5 fails the conversion and keeps 10, while whole numbers are clamped:
        // 0 becomes 1 and 150 becomes 99.
        if (a.TryGetProperty("number", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var ni))
        {
            number = Math.Clamp(ni, 1, 99);
        }
        var beard = a.TryGetProperty("beard", out var b) && b.ValueKind == JsonValueKind.True;
        // The mere presence of "skin", whatever its value, marks a player. That switches which
        // absent colours are reported: shirt for players, the body colour for vehicles.
        var isPlayer = a.TryGetProperty("skin", out _);

        return new ArtParams(
            Str("style", "").ToLowerInvariant(),
            Col("color", "#808890", !isPlayer),
            accent,
            Col("skin", "#D9A47A", isPlayer),
            Col("hair", "#2B1B10", false),
            Col("shirt", "#1565C0", isPlayer),
            Col("shorts", "#FFFFFF", false),
            Str("hairStyle", "short").ToLowerInvariant(),
            beard,
            number);
    }
}

public static class Catalogue
{
    /// <summary>
    /// These names are also directory names on disk and keys of the switches here and in
    /// CardArt.Draw, so a rename must be made in all of those places.
    /// </summary>
    public static readonly string[] Folders = ["Cars", "AirPlanes", "Bikes", "Football"];
    public static readonly string[] Tiers = ["Bronze", "Silver", "Gold"];

    /// <summary>
    /// Style and hair entries must stay lower-case, since they are compared with lower-cased input.
    /// </summary>
    public static readonly string[] CarStyles = ["hatchback", "sedan", "coupe", "sports", "supercar", "suv", "pickup", "van", "classic", "muscle", "roadster", "formula"];
    public static readonly string[] PlaneStyles = ["biplane", "prop", "warbird", "fighter", "airliner", "bizjet", "bomber", "cargo", "glider", "supersonic"];
    public static readonly string[] BikeStyles = ["scooter", "cruiser", "sport", "dirt", "touring", "naked", "chopper"];
    public static readonly string[] HairStyles = ["short", "long", "bald", "curly", "mohawk", "ponytail"];

    /// <summary>The body styles of a vehicle folder; null for footballers, who have no style.</summary>
    public static string[]? StylesOf(string folder) => folder switch
    {
        "Cars" => CarStyles,
        "AirPlanes" => PlaneStyles,
        "Bikes" => BikeStyles,
        _ => null,
    };

    public static string TypeOf(string folder) => folder switch
    {
        "Cars" => "Car",
        "AirPlanes" => "Plane",
        "Bikes" => "Bike",
        _ => "Football",
    };
}
