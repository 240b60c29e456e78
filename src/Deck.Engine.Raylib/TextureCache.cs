using Deck.Engine.Resources;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// Loads picture files into textures on first use. Drops those no longer drawn after a release request,
/// and keeps at most <see cref="Budget"/> textures otherwise: every card picture ever shown would stay
/// loaded, and the process would grow with each match that showed new cards.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Textures kept without a release request; the screens in use need fewer than this.</summary>
    public const int Budget = 64;

    /// <summary>A texture drawn within this many frames is never dropped for the budget.</summary>
    private const int RecentFrames = 300;

    /// <summary>The budget is checked this often, in drawn frames.</summary>
    private const int CheckEvery = 120;

    private readonly List<KeyValuePair<string, Entry>> _byAge = new();
    private readonly ResourceStore _resources;
    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    private int _seenGeneration;
    private long _frame;

    public TextureCache(ResourceStore resources)
    {
        _resources = resources;
    }

    public Texture2D? Get(Picture picture)
    {
        if (!_textures.TryGetValue(picture.Path, out var entry))
        {
            var file = _resources.PictureFile(picture);
            Texture2D? texture = null;
            if (file != null)
            {
                var loaded = Raylib_cs.Raylib.LoadTexture(file);
                if (loaded.Id != 0)
                {
                    Raylib_cs.Raylib.GenTextureMipmaps(ref loaded);
                    Raylib_cs.Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    texture = loaded;
                }
            }

            entry = new Entry { Texture = texture };
            _textures[picture.Path] = entry;
        }

        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Called once per drawn frame: honours release requests by dropping textures unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % CheckEvery == 0 && _textures.Count > Budget)
        {
            DropOldestOverBudget();
        }

        if (_resources.ReleaseGeneration == _seenGeneration)
        {
            return;
        }

        _seenGeneration = _resources.ReleaseGeneration;
        foreach (var (path, entry) in _textures.ToArray())
        {
            if (entry.LastUsed < _frame - 2)
            {
                if (entry.Texture is { } texture)
                {
                    Raylib_cs.Raylib.UnloadTexture(texture);
                }

                _textures.Remove(path);
            }
        }
    }

    public int Count => _textures.Count;

    private void DropOldestOverBudget()
    {
        _byAge.Clear();
        _byAge.AddRange(_textures);
        _byAge.Sort(static (a, b) => a.Value.LastUsed.CompareTo(b.Value.LastUsed));
        for (var i = 0; i < _byAge.Count && _textures.Count > Budget; i++)
        {
            var (path, entry) = _byAge[i];
            if (entry.LastUsed >= _frame - RecentFrames)
            {
                break;
            }

            if (entry.Texture is { } texture)
            {
                Raylib_cs.Raylib.UnloadTexture(texture);
            }

            _textures.Remove(path);
        }

        _byAge.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            if (entry.Texture is { } texture)
            {
                Raylib_cs.Raylib.UnloadTexture(texture);
            }
        }

        _textures.Clear();
    }

    private sealed class Entry
    {
        public Texture2D? Texture;
        public long LastUsed;
    }
}
