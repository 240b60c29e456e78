using Deck.Engine.Resources;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>Loads picture files into textures on first use and drops those no longer drawn after a release request.</summary>
internal sealed class TextureCache : IDisposable
{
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
