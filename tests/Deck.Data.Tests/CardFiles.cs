/*
 * Loads the card records from disk for the data tests and shares them. CardFiles finds the data
 * folder, walks the known folder and tier combinations and keeps one CardFile per JSON file; the
 * first use of All triggers the load and later uses get the same list. AllJsonPaths searches
 * independently of that layout, so a test can find records that the load did not reach.
 */
using System.Text.Json;

namespace Deck.Data.Tests;

/// <summary>One card record as it lies on disk.</summary>
public sealed record CardFile(string Folder, string Tier, string AssetName, string RelativePath, JsonElement Root)
{
    public string Text(string field) =>
        Root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Holds five entries, amount1 first. A missing or non-numeric amount becomes NaN and keeps its
    /// place, so the later ones don't shift. The array is built anew on each access.
    /// </summary>
    public float[] Amounts => Enumerable.Range(1, 5)
        .Select(i => Root.TryGetProperty($"amount{i}", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.NaN)
        .ToArray();

    /// <summary>
    /// Lets failure messages name a record by its path just by printing the card.
    /// </summary>
    public override string ToString() => RelativePath;
}

/// <summary>Every card record under the game's data folder, read once.</summary>
public static class CardFiles
{
    public static readonly string[] Folders = ["Cars", "AirPlanes", "Bikes", "Football"];
    public static readonly string[] Tiers = ["Bronze", "Silver", "Gold"];

    public static string DataDir { get; } = FindDataDir();

    /// <summary>
    /// Lazy runs Load once even when test classes run in parallel. If Load throws, the exception is
    /// kept and thrown again on each later use.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<CardFile>> Loaded = new(Load);

    public static IReadOnlyList<CardFile> All => Loaded.Value;

    /// <summary>Every JSON file under <c>Cards/</c>, wherever it lies, relative to the data folder.</summary>
    public static IReadOnlyList<string> AllJsonPaths() =>
        Directory.GetFiles(Path.Combine(DataDir, "Cards"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataDir, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public static string TypeOf(string folder) => folder switch
    {
        "Cars" => "Car",
        "AirPlanes" => "Plane",
        "Bikes" => "Bike",
        _ => "Football",
    };

    private static List<CardFile> Load()
    {
        var list = new List<CardFile>();
        foreach (var folder in Folders)
        {
            foreach (var tier in Tiers)
            {
                var dir = Path.Combine(DataDir, "Cards", folder, tier, "Resources");
                // A missing folder is no error here; it shows up as a count of 0 in the test of
                // minimum counts.
                if (!Directory.Exists(dir))
                {
                    continue;
                }
                foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    // Clone is needed because the document is disposed at the end of each pass,
                    // while Root lives on in the list. The slashes are made uniform exactly as in
                    // AllJsonPaths, since the two sets of paths are compared as strings.
                    list.Add(new CardFile(folder, tier, Path.GetFileNameWithoutExtension(file),
                        Path.GetRelativePath(DataDir, file).Replace('\\', '/'), doc.RootElement.Clone()));
                }
            }
        }
        return list;
    }

    private static string FindDataDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Deck.Game", "data");
            }
        }
        throw new InvalidOperationException("repository root (Deck.slnx) not found above the test binaries");
    }
}
