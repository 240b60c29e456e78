namespace Deck.Engine.Resources;

/// <summary>
/// Resolves resource paths against the game's data folder and keeps the templates registered by path.
/// Pictures and sounds are handles; a backend loads their files when it first draws or plays them and
/// drops the ones no longer used when <see cref="ReleaseUnused"/> is called.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodeTemplate> _templates = new(StringComparer.Ordinal);

    public ResourceStore(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    /// <summary>Counts requests to drop unused resources; backends compare it with the value they last saw.</summary>
    public int ReleaseGeneration { get; private set; }

    public Picture Picture(string path)
    {
        if (!_pictures.TryGetValue(path, out var picture))
        {
            picture = new Picture(path);
            _pictures[path] = picture;
        }

        return picture;
    }

    public SoundClip Sound(string path) => new(path);

    /// <summary>The file behind a picture, or null when there is none.</summary>
    public string? PictureFile(Picture picture)
    {
        var file = Path.Combine(DataFolder, picture.Path + ".png");
        return File.Exists(file) ? file : null;
    }

    public string? SoundFile(SoundClip clip)
    {
        foreach (var extension in new[] { ".wav", ".ogg", ".mp3" })
        {
            var file = Path.Combine(DataFolder, clip.Path + extension);
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    public void RegisterTemplate(string path, NodeTemplate template) => _templates[path] = template;

    public NodeTemplate? Template(string path) => _templates.GetValueOrDefault(path);

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    public void ReleaseUnused() => ReleaseGeneration++;
}
