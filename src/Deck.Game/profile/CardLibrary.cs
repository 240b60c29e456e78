namespace Deck.Game.Profile;

/// <summary>
/// The read-only store of card records, by folder and by asset name.
/// </summary>
/// <remarks>
/// Records of a folder are kept sorted by asset name (ordinal), so listings, draws and tests see
/// the same order on every machine whatever order the file system enumerates the files in.
/// </remarks>
public sealed class CardLibrary
{
    /// <summary>The twelve folder paths, category by category, tiers in rising order.</summary>
    public static readonly IReadOnlyList<string> FolderPaths =
    [
        .. CardCategories.All.SelectMany(category => Enum.GetValues<CardTier>().Select(tier => CardNames.CardFolderPath(category, tier))),
    ];

    private Dictionary<string, Card[]> _folders;
    private Dictionary<string, Card> _byName;
    private Task<CardLibrary>? _loading;

    private CardLibrary(Dictionary<string, Card[]> folders, Dictionary<string, Card> byName)
    {
        _folders = folders;
        _byName = byName;
    }

    private CardLibrary(Task<CardLibrary> loading)
        : this(new Dictionary<string, Card[]>(), new Dictionary<string, Card>())
    {
        _loading = loading;
    }

    /// <summary>The data folder shipped next to the executable.</summary>
    public static string DefaultDataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Number of records in the whole library.</summary>
    public int Count => Loaded()._byName.Count;

    /// <summary>
    /// Reads every record under <paramref name="dataFolder"/>/Cards (the file format is described in
    /// docs/card-data.md).
    /// </summary>
    /// <exception cref="CardDataException">Any record is unusable; the message lists them all.</exception>
    public static CardLibrary Load(string dataFolder) => CardLibraryLoader.Load(dataFolder);

    /// <summary>
    /// Starts reading the records on a worker thread, so that start-up can open the window meanwhile. Call
    /// <see cref="WaitUntilLoaded"/> before the game uses the library: it gives the records of
    /// <see cref="Load"/>, or throws its <see cref="CardDataException"/>.
    /// </summary>
    public static CardLibrary StartLoading(string dataFolder) => new(Task.Run(() => CardLibraryLoader.Load(dataFolder)));

    /// <summary>Waits for a library started with <see cref="StartLoading"/>; at once for any other.</summary>
    /// <exception cref="CardDataException">Any record is unusable; the message lists them all.</exception>
    public void WaitUntilLoaded() => Loaded();

    private CardLibrary Loaded()
    {
        if (_loading is { } loading)
        {
            var loaded = loading.GetAwaiter().GetResult();
            _folders = loaded._folders;
            _byName = loaded._byName;
            _loading = null;
        }

        return this;
    }

    /// <summary>
    /// Builds a library from records held in memory, each filed under the folder of its type tag and
    /// the given tier. The same rules as for files apply: known type tags, unique asset names.
    /// </summary>
    /// <exception cref="CardDataException">A record has an unknown type tag or a duplicate asset name.</exception>
    public static CardLibrary FromRecords(IEnumerable<(CardTier Tier, Card Card)> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var builder = new Builder();
        foreach (var (tier, card) in records)
        {
            var category = CardCategories.FromTypeTag(card.type);
            if (category is null)
            {
                builder.Problem($"{card.assetName}: unknown type tag \"{card.type}\"");
                continue;
            }

            builder.Add(CardNames.CardFolderPath(category.Value, tier), card, "(in memory)");
        }

        return builder.Build();
    }

    /// <summary>
    /// Every record of the folder <paramref name="path"/>, one of <see cref="FolderPaths"/> written
    /// exactly so; any other text gives an empty list. The list is new on every call: the caller may
    /// remove drawn entries from it.
    /// </summary>
    public List<Card> CardsInFolder(string path) =>
        path is not null && Loaded()._folders.TryGetValue(path, out var cards) ? [.. cards] : [];

    /// <summary>The record with that asset name, whatever its folder, or null.</summary>
    public Card? CardByName(string assetName) =>
        assetName is not null && Loaded()._byName.TryGetValue(assetName, out var card) ? card : null;

    /// <summary>Collects records and problems; the library exists only when there is no problem.</summary>
    internal sealed class Builder
    {
        private readonly Dictionary<string, List<Card>> _folders = new(StringComparer.Ordinal);
        private readonly Dictionary<string, (Card Card, string Source)> _byName = new(StringComparer.Ordinal);
        private readonly List<string> _problems = [];

        public void Problem(string text) => _problems.Add(text);

        public void Add(string folderPath, Card card, string source)
        {
            if (!IsValidAssetName(card.assetName))
            {
                _problems.Add($"{source}: asset name \"{card.assetName}\" must be ASCII letters, digits and '_' only");
                return;
            }

            if (_byName.TryGetValue(card.assetName, out var first))
            {
                _problems.Add($"{source}: asset name \"{card.assetName}\" is already used by {first.Source}");
                return;
            }

            _byName.Add(card.assetName, (card, source));
            if (!_folders.TryGetValue(folderPath, out var list))
                _folders.Add(folderPath, list = []);
            list.Add(card);
        }

        private static bool IsValidAssetName(string name) =>
            name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

        public CardLibrary Build()
        {
            if (_problems.Count > 0)
                throw new CardDataException(_problems);

            var folders = _folders.ToDictionary(
                pair => pair.Key,
                pair => pair.Value.OrderBy(card => card.assetName, StringComparer.Ordinal).ToArray(),
                StringComparer.Ordinal);
            var byName = _byName.ToDictionary(pair => pair.Key, pair => pair.Value.Card, StringComparer.Ordinal);
            return new CardLibrary(folders, byName);
        }
    }
}
