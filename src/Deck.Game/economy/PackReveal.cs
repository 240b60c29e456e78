using System.Collections;
using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The opening of a bought pack on the store's pop-up: the new cards lie face down, then turn over one by
/// one in entry order with the flip sound, each with a flourish of its tier (a short spark for bronze, a
/// flash and a shine for silver, and for gold a shake before it turns, a big burst, a ding and a shine that
/// stays behind it). The entries' keep and sell controls come once every card is face up. A tap anywhere
/// on the pop-up while the cards turn brings every card face up at once; the cart and the coins were
/// already settled by the purchase, so the reveal only shows them.
/// </summary>
public sealed class PackReveal : Behaviour
{
    public const string SkipName = "RevealSkip";
    public const string ShineName = "RevealShine";

    /// <summary>From the purchase to the first turn: the pop-up fades in meanwhile.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>One card's half turn from its back to its face.</summary>
    public const float FlipSeconds = 0.36f;

    /// <summary>The gold card shakes on its back this long before it turns.</summary>
    public const float GoldShakeSeconds = 0.6f;

    /// <summary>The full tap catcher over the pop-up, shown while cards are still turning.</summary>
    public SceneNode? SkipArea;

    /// <summary>The pop-up's continue control, hidden while cards are still turning.</summary>
    public SceneNode? Continue;

    public SoundSource? FlipSound;
    public SoundSource? GoldSound;
    public Picture? BronzeSpark;
    public Picture? SilverSpark;
    public Picture? GoldSpark;

    /// <summary>
    /// Puts a reveal on a pop-up <paramref name="layer"/>: the tap catcher over all of it, with its hint under
    /// <paramref name="hintParent"/>, and the sounds and sparks; <paramref name="continueControl"/> waits for the end.
    /// </summary>
    public static PackReveal AddTo(SceneNode layer, World world, SceneNode hintParent, Action<RectLayout> hintLayout, SceneNode continueControl)
    {
        var skip = layer.Child(SkipName);
        skip.AddFill(Rgba.Clear, catchesTaps: true);
        skip.SetActive(false);

        // The hint sits with the pop-up's own parts, but only shows while the catcher does.
        var hint = hintParent.Child("RevealHint", hintLayout);
        hint.AddLabel(EconomyTexts.TapToSeeAll, Theme.BodySize, Theme.GoldLight, bold: true).Shadow = Theme.Shadow;
        hint.SetActive(false);
        var reveal = layer.Add(new PackReveal
        {
            SkipArea = skip,
            Hint = hint,
            Continue = continueControl,
            FlipSound = layer.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/CardFlip") }),
            GoldSound = layer.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/Coin") }),
            BronzeSpark = Art.Find(world, "ImageResources/Particles/BronzeSpark"),
            SilverSpark = Art.Find(world, "ImageResources/Particles/SilverSpark"),
            GoldSpark = Art.Find(world, "ImageResources/Particles/GoldSpark"),
        });
        skip.AddButton("PackReveal.skip", reveal.skip);
        return reveal;
    }

    /// <summary>The "tap to see them all" line, shown while cards are still turning.</summary>
    public SceneNode? Hint;

    private readonly List<(SceneNode Entry, CardTier Tier)> _cards = [];
    private Routine? _routine;
    private int _shown;

    /// <summary>True from a purchase until every card of the pack is face up.</summary>
    public bool Revealing { get; private set; }

    /// <summary>How many of the pack's cards are face up.</summary>
    public int Shown => _shown;

    /// <summary>Lays the entries face down and starts turning them, in order, with the flourish of each one's tier.</summary>
    public void Begin(IReadOnlyList<SceneNode> entries, IReadOnlyList<CardTier> tiers)
    {
        Finish();
        _cards.Clear();
        _shown = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            _cards.Add((entry, i < tiers.Count ? tiers[i] : CardTier.Bronze));
            if (Card(entry) is { } card)
            {
                card.RotationY = 180f;
            }

            SetControls(entry, false);
        }

        Revealing = _cards.Count > 0;
        SkipArea?.SetActive(Revealing);
        Hint?.SetActive(Revealing);
        Continue?.SetActive(!Revealing);
        if (Revealing)
        {
            _routine = StartRoutine(Run());
        }
    }

    /// <summary>The tap during the reveal: every card still on its back turns face up at once, without flourishes.</summary>
    public void skip()
    {
        if (!Revealing)
        {
            return;
        }

        if (_routine != null)
        {
            StopRoutine(_routine);
            _routine = null;
        }

        Finish();
    }

    private IEnumerator Run()
    {
        yield return Wait.ForSeconds(StartDelay);
        while (_shown < _cards.Count)
        {
            var (entry, tier) = _cards[_shown];
            var card = Card(entry);
            if (card != null && !card.IsDestroyed)
            {
                if (tier == CardTier.Gold)
                {
                    yield return Shake(card);
                }

                FlipSound?.Play();
                yield return Flip(card, tier);
                Show(_shown, tier, flourish: true);
            }

            _shown++;
            yield return Wait.ForSeconds(tier switch { CardTier.Gold => 0.7f, CardTier.Silver => 0.4f, _ => 0.25f });
        }

        _routine = null;
        Finish();
    }

    private IEnumerator Shake(SceneNode card)
    {
        var elapsed = 0f;
        while (elapsed < GoldShakeSeconds && !card.IsDestroyed)
        {
            var t = elapsed / GoldShakeSeconds;
            card.RotationZ = 5f * t * MathF.Sin(elapsed * 55f);
            yield return null;
            elapsed += World.Clock.DeltaTime;
        }

        card.RotationZ = 0f;
    }

    private IEnumerator Flip(SceneNode card, CardTier tier)
    {
        var baseScale = EntryCardScale;
        var lift = tier switch { CardTier.Gold => 0.22f, CardTier.Silver => 0.14f, _ => 0.08f };
        var elapsed = 0f;
        while (!card.IsDestroyed)
        {
            var t = MathF.Min(1f, elapsed / FlipSeconds);
            card.RotationY = 180f + 180f * Easing.InOutSine(t);
            var s = baseScale * (1f + lift * Easing.Bump(t));
            card.Scale = new Vector2(s, s);
            if (t >= 1f)
            {
                break;
            }

            yield return null;
            elapsed += World.Clock.DeltaTime;
        }
    }

    // The entry's card face up at its resting size, its controls on, and (when it turned in the reveal) its flourish.
    private void Show(int index, CardTier tier, bool flourish)
    {
        var (entry, _) = _cards[index];
        if (entry.IsDestroyed)
        {
            return;
        }

        if (Card(entry) is { } card)
        {
            card.RotationY = 0f;
            card.RotationZ = 0f;
            card.Scale = new Vector2(EntryCardScale, EntryCardScale);
        }

        if (flourish)
        {
            Flourish(entry, tier);
        }
        else if (tier == CardTier.Gold)
        {
            AddShine(entry, tier, lasting: true);
        }
    }

    private void Finish()
    {
        for (var i = _shown; i < _cards.Count; i++)
        {
            Show(i, _cards[i].Tier, flourish: false);
        }

        // The keep and sell controls come when every card is face up, so no tap meant for the reveal keeps or sells.
        foreach (var (entry, _) in _cards)
        {
            if (!entry.IsDestroyed)
            {
                SetControls(entry, true);
            }
        }

        _shown = _cards.Count;
        Revealing = false;
        SkipArea?.SetActive(false);
        Hint?.SetActive(false);
        Continue?.SetActive(true);
    }

    private void Flourish(SceneNode entry, CardTier tier)
    {
        AddShine(entry, tier, lasting: tier == CardTier.Gold);
        var spread = tier switch { CardTier.Gold => 800f, CardTier.Silver => 600f, _ => 420f };
        var burst = entry.Child("RevealBurst", l => l.Anchored(0.5f, 0f, spread, spread, 0, CardCentreY));
        burst.Add(new ParticleEmitter
        {
            Picture = Spark(tier),
            Color = tier switch { CardTier.Gold => Theme.GoldLight, CardTier.Silver => Rgba.FromHex("#E6F0FF"), _ => Rgba.FromHex("#FFB36B") },
            Burst = tier switch { CardTier.Gold => 70, CardTier.Silver => 30, _ => 12 },
            Emitting = false,
            Lifetime = tier == CardTier.Gold ? 1.5f : 1f,
            StartSpeed = tier switch { CardTier.Gold => 520, CardTier.Silver => 320, _ => 180 },
            SizeRange = tier == CardTier.Gold ? new Vector2(30, 80) : new Vector2(20, 50),
            MaxParticles = 80,
        });
        burst.Add(new RemoveAfter { Seconds = 1.8f });

        if (tier != CardTier.Bronze)
        {
            // A white flash over the card as it lands face up.
            var flash = entry.Child("RevealFlash", l => l.Anchored(0.5f, 0f, 250 * EntryCardScale, 350 * EntryCardScale, 0, CardCentreY));
            var fill = flash.AddFill(Rgba.White.WithAlpha(tier == CardTier.Gold ? 0.9f : 0.6f), 24, catchesTaps: false);
            flash.Add(new FadeAway { Image = fill, Seconds = tier == CardTier.Gold ? 0.45f : 0.3f });
        }

        if (tier == CardTier.Gold)
        {
            GoldSound?.Play();
        }
    }

    // The tier's glow behind the card: for gold a large slow-turning shine that stays, otherwise one that swells and fades.
    private void AddShine(SceneNode entry, CardTier tier, bool lasting)
    {
        if (entry.FindChild(ShineName) is { } old && old.Parent == entry)
        {
            old.Destroy();
        }

        var shine = entry.Child(ShineName, l => l.Anchored(0.5f, 0f, 250 * EntryCardScale, 350 * EntryCardScale, 0, CardCentreY));

        // Behind the card: right after the name label, which stays the entry's first child.
        shine.SetParent(entry, 1);
        var group = shine.AddGroup(0f, interactable: false, blocksInput: false);
        var colour = TierGlow(tier);
        var rim = tier == CardTier.Gold ? 34f : 22f;
        shine.Child("Halo", l => l.Stretch(-rim * 1.3f, -rim * 1.3f, -rim * 1.3f, -rim * 1.3f)).AddFill(colour.WithAlpha(0.28f), 60, catchesTaps: false);
        shine.Child("Rim", l => l.Stretch(-rim, -rim, -rim, -rim)).AddFill(colour.WithAlpha(0.7f), 40, catchesTaps: false);
        var size = tier switch { CardTier.Gold => 760f, CardTier.Silver => 600f, _ => 460f };
        var star = shine.Child("Star", l => l.Anchored(0.5f, 0.5f, size, size));
        star.AddImage(Spark(tier), Rgba.White).CatchesTaps = false;
        if (tier == CardTier.Gold)
        {
            // A second flare turned half way between the first's arms: an eight-pointed star that turns slowly.
            var cross = star.Child("Cross");
            cross.RotationZ = 45f;
            cross.AddImage(Spark(tier), Rgba.White.WithAlpha(0.8f)).CatchesTaps = false;
        }

        shine.Add(new ShineGlow { Group = group, Star = star, Lasting = lasting });
    }

    private static Rgba TierGlow(CardTier tier) => tier switch
    {
        CardTier.Gold => Theme.Gold,
        CardTier.Silver => Rgba.FromHex("#DDE8FF"),
        _ => Rgba.FromHex("#E39A5B"),
    };

    private Picture? Spark(CardTier tier) => tier switch { CardTier.Gold => GoldSpark, CardTier.Silver => SilverSpark, _ => BronzeSpark };

    /// <summary>The scale the review entry draws its card at.</summary>
    public const float EntryCardScale = EconomyTemplates.ReviewCardScale;

    /// <summary>The height in the entry of the card's centre.</summary>
    public const float CardCentreY = EconomyTemplates.ReviewCardCentreY;

    private static SceneNode? Card(SceneNode entry) => entry.Children.FirstOrDefault(c => c.Get<CardDisplay>() != null);

    private static void SetControls(SceneNode entry, bool on)
    {
        foreach (var name in new[] { "Keep", "Sell" })
        {
            if (entry.FindChild(name) is { } control && control.Parent == entry && control.ActiveSelf != on)
            {
                control.SetActive(on);
                if (on)
                {
                    // The controls pop in with their card.
                    control.Scale = new Vector2(0.6f, 0.6f);
                }
            }
        }
    }
}

/// <summary>A tier's shine behind a revealed card: swells in, then either fades away or stays, its star turning slowly and pulsing.</summary>
internal sealed class ShineGlow : Behaviour
{
    public OpacityGroup? Group;
    public SceneNode? Star;
    public bool Lasting;
    private float _age;

    protected override void OnFrame(float deltaTime)
    {
        _age += deltaTime;
        if (Group == null)
        {
            return;
        }

        var grow = Easing.OutCubic(MathF.Min(1f, _age / 0.35f));
        if (Star != null)
        {
            Star.RotationZ = _age * 20f;
            var s = (0.4f + 0.6f * grow) * (1f + 0.07f * MathF.Sin(_age * 3f));
            Star.Scale = new Vector2(s, s);
        }

        if (Lasting)
        {
            Group.Alpha = grow * (0.85f + 0.15f * MathF.Sin(_age * 3f));
            return;
        }

        Group.Alpha = grow * MathF.Max(0f, 1f - _age / 0.9f);
        if (_age >= 0.9f)
        {
            Node.Destroy();
        }
    }
}

/// <summary>Fades an image from its colour to nothing, then removes its object.</summary>
internal sealed class FadeAway : Behaviour
{
    public Image? Image;
    public float Seconds = 0.3f;
    private float _age;
    private float _start = -1f;

    protected override void OnFrame(float deltaTime)
    {
        if (Image == null)
        {
            return;
        }

        if (_start < 0f)
        {
            _start = Image.Color.A;
        }

        _age += deltaTime;
        var alpha = _start * MathF.Max(0f, 1f - _age / Seconds);
        Image.Color = Image.Color.WithAlpha(alpha);
        if (alpha <= 0f)
        {
            Node.Destroy();
        }
    }
}
