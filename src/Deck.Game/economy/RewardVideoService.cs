using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The rewarded videos of the game: a video is first loaded for a named placement ("Store",
/// "CategorySelection"), which takes a short while and may find none (the fill rate); once loaded it can be
/// shown. Showing covers the whole window with a video that cannot be skipped and counts down; watching it
/// to the end reports the placement and a reward amount, closing it early reports nothing. Every report is
/// raised at the end of a frame, on the frame thread.
/// </summary>
public sealed class RewardVideoService
{
    public const string StorePlacement = "Store";
    public const string CategoryPlacement = "CategorySelection";
    public const string OverlayName = "RewardVideo";

    /// <summary>The amount every finished video reports; the screens decide what it is worth.</summary>
    public const int RewardAmount = 5;

    private readonly World _world;
    private readonly VideoSettings _settings;
    private readonly Random _fill;
    private readonly List<(string Placement, double Due)> _loading = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private VideoOverlay? _playing;

    public RewardVideoService(World world, VideoSettings settings, Random? fill = null)
    {
        _world = world;
        _settings = settings;
        _fill = fill ?? new Random();
        world.FrameEnded += Tick;
    }

    /// <summary>A video for this placement has been loaded and can be shown.</summary>
    public event Action<string>? VideoCached;

    /// <summary>A video was watched to its end: the placement and the reward amount.</summary>
    public event Action<string, int>? VideoWatched;

    /// <summary>
    /// Hands both reports to a screen's handlers until the returned listening is disposed (the screens listen
    /// while they are enabled).
    /// </summary>
    public IDisposable Listen(Action<string, int> watched, Action<string> cached)
    {
        VideoWatched += watched;
        VideoCached += cached;
        return new Listening(this, watched, cached);
    }

    private sealed class Listening(RewardVideoService videos, Action<string, int> watched, Action<string> cached) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                videos.VideoWatched -= watched;
                videos.VideoCached -= cached;
            }
        }
    }

    public bool IsShowing => _playing != null;

    /// <summary>Where the video shown now was asked for, or null.</summary>
    public string? ShowingPlacement => _playing?.Placement;

    public bool IsCached(string placement) => _ready.Contains(placement);

    /// <summary>Starts loading a video for the placement; <see cref="VideoCached"/> follows when one is found.</summary>
    public void Cache(string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (_loading.Exists(l => l.Placement == placement))
        {
            return;
        }

        _loading.Add((placement, _world.Clock.Time + Math.Max(0f, _settings.LoadTime)));
    }

    /// <summary>Shows the loaded video of the placement; false (and nothing shown) when none is loaded or one plays already.</summary>
    public bool Show(string placement)
    {
        if (_playing != null || !_ready.Remove(placement))
        {
            return false;
        }

        _playing = new VideoOverlay(_world, placement, Math.Max(0.1f, _settings.Length), Close);
        return true;
    }

    /// <summary>Closes the video on show before its end: no reward.</summary>
    public void Close()
    {
        _playing?.Remove();
        _playing = null;
    }

    private void Tick()
    {
        var now = _world.Clock.Time;
        for (var i = 0; i < _loading.Count; i++)
        {
            var (placement, due) = _loading[i];
            if (now + 1e-9 < due)
            {
                continue;
            }

            _loading.RemoveAt(i--);
            if (Filled())
            {
                _ready.Add(placement);
                VideoCached?.Invoke(placement);
            }
        }

        if (_playing != null && _playing.Advance(_world.Clock.DeltaTime))
        {
            var finished = _playing;
            _playing = null;
            finished.Remove();
            VideoWatched?.Invoke(finished.Placement, RewardAmount);
        }
    }

    private bool Filled() => _settings.FillRate >= 1f || (_settings.FillRate > 0f && _fill.NextDouble() < _settings.FillRate);

    /// <summary>The full-window video: a moving advert with a countdown and a close control.</summary>
    private sealed class VideoOverlay
    {
        private readonly SceneNode _root;
        private readonly Label _countdown;
        private readonly SceneNode _progress;
        private readonly SceneNode _rays;
        private readonly SceneNode _glow;
        private readonly SceneNode _cards;
        private readonly SceneNode _coin;
        private readonly float _length;
        private float _time;

        public VideoOverlay(World world, string placement, float length, Action close)
        {
            Placement = placement;
            _length = length;
            _root = world.CreateNode(OverlayName, world.KeptRoot);
            _root.Layout.Stretch();
            _root.AddFill(Rgba.Black, catchesTaps: true);
            var stage = _root.Child("Stage", l => l.Stretch(0, 180, 0, 260));
            stage.AddFill(Rgba.FromHex("#1B0F3B"));
            if (Art.Find(world, "ImageResources/UI/BackgroundStore") is { } background)
            {
                stage.Child("Backdrop").AddImage(background).CatchesTaps = false;
            }

            // Turning rays behind a bouncing coin and three cards: a short advert made of the game's own art.
            _rays = stage.Child("Rays", l => l.Anchored(0.5f, 0.42f, 10, 10));
            for (var i = 0; i < 6; i++)
            {
                var ray = _rays.Child("Ray" + i, l => l.Anchored(0.5f, 0.5f, 1500, 90));
                ray.RotationZ = i * 30;
                ray.AddFill(Theme.GoldLight.WithAlpha(0.09f), 45, catchesTaps: false);
            }

            _glow = stage.Child("Glow", l => l.Anchored(0.5f, 0.42f, 760, 760));
            _glow.AddFill(Theme.Gold.WithAlpha(0.16f), 380, catchesTaps: false);
            _cards = stage.Child("Cards", l => l.Anchored(0.5f, 0.42f, 10, 10));
            var frames = new[] { "ImageResources/CardTempBronze1", "ImageResources/CardTempGold1", "ImageResources/CardTempSilver1" };
            for (var i = 0; i < 3; i++)
            {
                var card = _cards.Child("Card" + i, l => l.Anchored(0.5f, 0.5f, 300, 420, (i - 1) * 230, i == 1 ? -30 : 20));
                card.RotationZ = (i - 1) * 14;
                card.AddImage(world.Resources.Picture(frames[i])).CatchesTaps = false;
                card.Child("Back", l => l.Stretch(24, 24, 24, 24)).AddImage(world.Resources.Picture("ImageResources/Backtemp1")).CatchesTaps = false;
            }

            _coin = stage.Child("Coin", l => l.Anchored(0.5f, 0.42f, 300, 300, 0, 220));
            Art.Coin(_coin, world);
            stage.Child("Title", l => l.Anchored(0.5f, 0.8f, 1000, 140)).AddLabel(EconomyTexts.RewardVideo, Theme.TitleSize, Theme.Gold, bold: true).Shadow = Theme.Shadow;
            stage.Child("Subtitle", l => l.Anchored(0.5f, 0.88f, 1000, 90)).AddLabel(EconomyTexts.UntilVideoEnds, Theme.BodySize, Theme.Text).Shadow = Theme.Shadow;

            var badge = _root.Child("Advert", l => l.At(40, 50, 220, 90));
            badge.AddFill(Theme.Gold, 24);
            badge.Child("Text").AddLabel(EconomyTexts.Advert, Theme.SmallSize, Theme.Night, bold: true);

            var timer = _root.Child("Countdown", l => l.Anchored(0.5f, 0, 340, 120, 0, 90));
            timer.AddFill(new Rgba(1, 1, 1, 0.12f), 60);
            _countdown = timer.Child("Seconds", l => l.At(200, 0, 110, 120)).AddLabel("", Theme.HeadingSize, Theme.Text, bold: true);
            timer.Child("Unit", l => l.At(30, 0, 170, 120)).AddLabel(EconomyTexts.Seconds, Theme.BodySize, Theme.TextDim, bold: true);

            var closeButton = _root.Child("CloseVideo", l => l.Anchored(1, 0, 130, 130, -90, 95));
            closeButton.AddFill(new Rgba(1, 1, 1, 0.16f), 65);
            closeButton.Child("X").AddLabel("X", Theme.HeadingSize, Theme.Text, bold: true);
            closeButton.AddButton("RewardVideoService.close", close);

            var bar = _root.Child("ProgressBack", l =>
            {
                l.AnchorMin = new Vector2(0, 1);
                l.AnchorMax = new Vector2(1, 1);
                l.OffsetMin = new Vector2(60, -150);
                l.OffsetMax = new Vector2(-60, -120);
            });
            bar.AddFill(new Rgba(1, 1, 1, 0.18f), 15);
            _progress = bar.Child("Progress", l => l.Stretch());
            _progress.AddFill(Theme.Gold, 15);
            Show();
        }

        public string Placement { get; }

        /// <summary>Moves the video on; true once it has played to its end.</summary>
        public bool Advance(float deltaTime)
        {
            if (_root.IsDestroyed)
            {
                return false;
            }

            _time += deltaTime;
            Show();
            return _time >= _length - 1e-5f;
        }

        public void Remove() => _root.Destroy();

        private void Show()
        {
            var left = Math.Max(0, (int)MathF.Ceiling(_length - _time - 1e-4f));
            _countdown.Text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _progress.Layout.AnchorMax = new Vector2(Math.Clamp(_time / _length, 0, 1), 1);
            _rays.RotationZ = _time * 25f;
            var pulse = 1f + 0.08f * MathF.Sin(_time * 5f);
            _glow.Scale = new Vector2(pulse, pulse);
            _cards.RotationZ = 4f * MathF.Sin(_time * 1.7f);
            _coin.Layout.Position = new Vector2(0, -60f * MathF.Abs(MathF.Sin(_time * 3f)));
            var squash = 1f + 0.05f * MathF.Sin(_time * 6f);
            _coin.Scale = new Vector2(squash, 2f - squash);
        }
    }
}
