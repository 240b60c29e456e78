/*
 * Turns the JSON files below a data folder into a finished CardLibrary, or throws one
 * CardDataException that lists the problems found. Load maps the known folder paths to categories,
 * then has ReadRecord parse and check files in parallel, each result going into the array slot of
 * its file. A sequential pass then hands the slots to CardLibrary.Builder, which checks asset
 * names and duplicates and decides whether a library comes out at all. Checks that need one file
 * belong in ReadRecord; checks across files belong in the builder.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deck.Game.Profile;

/// <summary>
/// Reads the card records from "Cards/&lt;Folder&gt;/&lt;Tier&gt;/Resources/&lt;assetName&gt;.json" under a
/// data folder. Every faulty file is reported, none is skipped silently: a misplaced, malformed or
/// mislabelled record would otherwise turn into a card that quietly never appears.
/// </summary>
/// <remarks>
/// The files are read and parsed side by side (start-up waits for them), then taken in path order, so the
/// library and the list of problems come out the same as from one file after the other.
/// </remarks>
internal static partial class CardLibraryLoader
{

    public static CardLibrary Load(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var cardsRoot = Path.Combine(dataFolder, "Cards");
        // Enumerating a missing folder would throw DirectoryNotFoundException, so the case is
        // reported here as a CardDataException, like other data problems.
        if (!Directory.Exists(cardsRoot))
            throw new CardDataException([$"{Path.GetFullPath(cardsRoot)}: card folder not found"]);

        // The lookup is ordinal, so a folder whose case differs, such as "Cards/cars/", is
        // reported even where the file system ignores case.
        var folderByPath = CardLibrary.FolderPaths.ToDictionary(path => path, FolderCategory, StringComparer.Ordinal);
        var builder = new CardLibrary.Builder();

        var files = Directory.EnumerateFiles(cardsRoot, "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToArray();
        // Each parallel step writes only its own index, so no lock is needed. The builder's
        // collections are not thread-safe and stay out of the loop.
        var read = new (string FolderPath, string FullPath, Card? Card, string? Problem)[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var file = files[i];
            var fullPath = Path.GetFullPath(file);
            // Taken relative to the data folder, not to Cards, and given back its trailing slash,
            // so it equals a library key: "Cards/Bikes/Gold/Resources/x.json" gives
            // "Cards/Bikes/Gold/Resources/".
            var folderPath = Path.GetRelativePath(dataFolder, Path.GetDirectoryName(file)!)
                .Replace(Path.DirectorySeparatorChar, '/') + "/";
            if (!folderByPath.TryGetValue(folderPath, out var category))
            {
                read[i] = (folderPath, fullPath, null, $"{fullPath}: not in one of the card folders ({string.Join(", ", CardLibrary.FolderPaths)})");
                return;
            }

            // Failures come back as text because an exception leaving the loop body would surface
            // as an AggregateException instead of joining the list.
            var card = ReadRecord(fullPath, category, out var problem);
            read[i] = (folderPath, fullPath, card, problem);
        });

        // Path order decides which of two equal asset names is accepted; the later one is reported
        // as the duplicate.
        foreach (var (folderPath, fullPath, card, problem) in read)
        {
            if (problem is not null)
                builder.Problem(problem);
            else if (card is not null)
                builder.Add(folderPath, card, fullPath);
        }

        return builder.Build();
    }

    /// <summary>
    /// Gives either a card with a null problem or null with the problem set. It stops at the first
    /// fault, so a file adds at most one problem here.
    /// </summary>
    private static Card? ReadRecord(string fullPath, CardCategory folderCategory, out string? problem)
    {
        problem = null;
        CardRecordJson? json;
        try
        {
            using var stream = File.OpenRead(fullPath);
            json = JsonSerializer.Deserialize(stream, RecordJson.Default.CardRecordJson);
        }
        catch (JsonException ex)
        {
            problem = $"{fullPath}: malformed record: {ex.Message}";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{fullPath}: cannot be read: {ex.Message}";
            return null;
        }

        // The bare JSON text null is valid and deserializes without an exception.
        if (json is null)
        {
            problem = $"{fullPath}: malformed record: the file holds null instead of an object";
            return null;
        }

        var typeCategory = CardCategories.FromTypeTag(json.type);
        if (typeCategory is null)
        {
            problem = $"{fullPath}: unknown type tag \"{json.type}\" (expected Car, Plane, Bike or Football)";
            return null;
        }

        // The library files a card by folder while CardScore goes by its type tag, so the two must
        // agree.
        if (typeCategory != folderCategory)
        {
            problem = $"{fullPath}: type tag \"{json.type}\" does not match its folder \"{folderCategory.FolderName()}\" "
                + $"(expected \"{folderCategory.TypeTag()}\")";
            return null;
        }

        // A number too large for a float, such as 1e39, is read as infinity rather than rejected.
        // Index 0 is reported as amount1.
        float[] amounts = [json.amount1, json.amount2, json.amount3, json.amount4, json.amount5];
        var badAmount = Array.FindIndex(amounts, amount => !float.IsFinite(amount));
        if (badAmount >= 0)
        {
            problem = $"{fullPath}: amount{badAmount + 1} is out of the 32-bit float range";
            return null;
        }

        // The asset name comes from the file name, never from the JSON; the builder checks its
        // characters.
        return new Card
        {
            cardImage = json.cardImage,
            cardTemp = json.cardTemp,
            type = json.type,
            title1 = json.title1,
            title2 = json.title2,
            option1 = json.option1,
            option2 = json.option2,
            option3 = json.option3,
            option4 = json.option4,
            option5 = json.option5,
            amount1 = json.amount1,
            amount2 = json.amount2,
            amount3 = json.amount3,
            amount4 = json.amount4,
            amount5 = json.amount5,
            assetName = Path.GetFileNameWithoutExtension(fullPath),
        };
    }

    /// <summary>
    /// Element 1 of "Cards/Cars/Gold/Resources/" is "Cars". A category missing from FromFolderName
    /// would make Value throw.
    /// </summary>
    private static CardCategory FolderCategory(string folderPath) =>
        CardCategories.FromFolderName(folderPath.Split('/')[1])!.Value;

    // A missing member or a null text is a malformed record, not an empty stat name.
    [JsonSourceGenerationOptions(
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true)]
    [JsonSerializable(typeof(CardRecordJson))]
    private sealed partial class RecordJson : JsonSerializerContext
    {
    }

    /// <summary>The on-disk shape of a record; every member must be present (other members, such as "art", are ignored).</summary>
    private sealed class CardRecordJson
    {
        /// <summary>
        /// These names are matched to the JSON keys case-sensitively, so renaming one makes
        /// existing files fail as malformed.
        /// </summary>
        public required string cardImage { get; init; }
        public required string cardTemp { get; init; }
        public required string type { get; init; }
        public required string title1 { get; init; }
        public required string title2 { get; init; }
        public required string option1 { get; init; }
        public required string option2 { get; init; }
        public required string option3 { get; init; }
        public required string option4 { get; init; }
        public required string option5 { get; init; }
        public required float amount1 { get; init; }
        public required float amount2 { get; init; }
        public required float amount3 { get; init; }
        public required float amount4 { get; init; }
        public required float amount5 { get; init; }
    }
}
