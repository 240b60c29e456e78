using Deck.Engine.Resources;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// Loads picture files into textures on first use. Drops those no longer drawn after a release request,
/// and keeps at most <see cref="Budget"/> textures otherwise: every card picture ever shown would stay
/// loaded, and the process would grow with each match that showed new cards.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Textures kept without a release request; the screens in use need fewer than this.</summary>
    public const int Budget = 48;

    /// <summary>A texture drawn within this many frames is never dropped for the budget.</summary>
    private const int RecentFrames = 300;

    /// <summary>The budget is checked this often, in drawn frames.</summary>
    private const int CheckEvery = 120;

    private readonly List<KeyValuePair<string, Entry>> _byAge = new();
    private readonly ResourceStore _resources;
    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, Rectangle> _opaque = new();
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
            if (file == null)
            {
                entry = new Entry();
            }
            else
            {
                var image = Raylib_cs.Raylib.LoadImage(file);
                entry = new Entry { Texture = Upload(image, DeferMipmaps ? null : OpaqueRegion.Largest(image)) };
            }

            _textures[picture.Path] = entry;
        }

        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>
    /// Loads the pictures not loaded yet, decoding their files side by side: a new screen's pictures are
    /// then ready for its first frame in the time of the largest one instead of all of them together.
    /// Only the upload to the graphics device stays on the drawing thread.
    /// </summary>
    public void Preload(IEnumerable<Picture> pictures) =>
        Upload(Decode(_resources, pictures.Where(p => !_textures.ContainsKey(p.Path)), findOpaque: !DeferMipmaps));

    /// <summary>
    /// Decodes the files of <paramref name="pictures"/> side by side, on any thread (no graphics device is
    /// needed), for <see cref="Upload(Decoded)"/> on the drawing thread. With <paramref name="findOpaque"/>
    /// false what the pictures hide is only not known (the first frame is not held up for it).
    /// </summary>
    public static Decoded Decode(ResourceStore resources, IEnumerable<Picture> pictures, bool findOpaque)
    {
        var missing = new List<(string Path, string? File)>();
        foreach (var picture in pictures)
        {
            if (!missing.Exists(m => m.Path == picture.Path))
            {
                missing.Add((picture.Path, resources.PictureFile(picture)));
            }
        }

        var images = new Image?[missing.Count];
        var opaque = new Rectangle?[missing.Count];
        if (missing.Count == 0)
        {
            return new Decoded([], images, opaque);
        }

        Parallel.For(0, missing.Count, i =>
        {
            if (missing[i].File is { } file)
            {
                var image = Raylib_cs.Raylib.LoadImage(file);
                images[i] = image;
                opaque[i] = findOpaque ? OpaqueRegion.Largest(image) : null;
            }
        });

        // The decoders' freed blocks stay in the worker threads' heaps otherwise, a little more each match.
        NativeMemory.ReleaseFreePages();
        return new Decoded(missing.Select(m => m.Path).ToArray(), images, opaque);
    }

    /// <summary>Uploads decoded pictures that are not loaded yet; those already loaded are let go.</summary>
    public void Upload(Decoded decoded)
    {
        for (var i = 0; i < decoded.Paths.Length; i++)
        {
            if (decoded.Images[i] is not { } image)
            {
                _textures.TryAdd(decoded.Paths[i], new Entry { LastUsed = _frame });
            }
            else if (_textures.ContainsKey(decoded.Paths[i]))
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
            else
            {
                _textures[decoded.Paths[i]] = new Entry { Texture = Upload(image, decoded.Opaque[i]), LastUsed = _frame };
            }
        }
    }

    /// <summary>Pictures decoded into main memory, waiting for their upload.</summary>
    public sealed record Decoded(string[] Paths, Image?[] Images, Rectangle?[] Opaque);

    /// <summary>
    /// Until the first frame is shown, textures skip their mipmaps (building them is the slowest part of
    /// loading a picture); they get them right after it, so every later frame looks as always.
    /// </summary>
    public bool DeferMipmaps { get; set; }

    /// <summary>The same steps as loading a texture from its file, then mipmaps for smooth scaling down.</summary>
    private Texture2D? Upload(Image image, Rectangle? opaque)
    {
        if (image.Data == null)
        {
            return null;
        }

        var loaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        if (loaded.Id == 0)
        {
            return null;
        }

        if (opaque is { } area)
        {
            _opaque[loaded.Id] = area;
        }

        if (DeferMipmaps)
        {
            Raylib_cs.Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
            return loaded;
        }

        return WithMipmaps(loaded);
    }

    private static Texture2D WithMipmaps(Texture2D texture)
    {
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Gives the textures loaded while mipmaps were deferred their mipmaps, and loads later ones with them.</summary>
    public void CompleteMipmaps()
    {
        DeferMipmaps = false;
        foreach (var entry in _textures.Values)
        {
            if (entry.Texture is { Mipmaps: <= 1 } texture)
            {
                entry.Texture = WithMipmaps(texture);
            }
        }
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
                    Unload(texture);
                }

                _textures.Remove(path);
            }
        }
    }

    public int Count => _textures.Count;

    /// <summary>The largest rectangle of the texture's pixels (in its own pixels) that are all wholly opaque, if it has one worth knowing.</summary>
    public Rectangle? OpaqueArea(Texture2D texture) => _opaque.TryGetValue(texture.Id, out var area) ? area : null;

    private void Unload(Texture2D texture)
    {
        _opaque.Remove(texture.Id);
        Raylib_cs.Raylib.UnloadTexture(texture);
    }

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
                Unload(texture);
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
                Unload(texture);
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
