using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The coin pad's answer to a confirmed code: the right one sends coins flying into a "+300" badge with
/// the coin sound; a wrong one shakes the panel and flashes its display red.
/// </summary>
public sealed class CoinPadAnswer : Behaviour
{
    public const float ShakeSeconds = 0.45f;
    public const int CoinsFlying = 8;

    public FirstTimeOpening? Opening;
    public SceneNode? Panel;
    public Image? Display;
    public SceneNode? Reward;
    public SoundSource? CoinSound;
    public NodeTemplate? Coin;

    private float _shake = -1;
    private float _flash = -1;
    private float _rewardShown = -1;
    private Rgba _displayColour;

    /// <summary>Answers given so far: true for a right code (tests read these).</summary>
    public List<bool> Answers { get; } = [];

    protected override void OnStart()
    {
        if (Display != null)
        {
            _displayColour = Display.Color;
        }
    }

    protected override void OnEnabled()
    {
        if (Opening != null)
        {
            Opening.CodeChecked += Answer;
        }
    }

    protected override void OnDisabled()
    {
        if (Opening != null)
        {
            Opening.CodeChecked -= Answer;
        }
    }

    public void Answer(bool right)
    {
        Answers.Add(right);
        if (right)
        {
            Celebrate();
        }
        else
        {
            _shake = 0;
            _flash = 0;
        }
    }

    private void Celebrate()
    {
        CoinSound?.Play();
        Reward?.SetActive(true);
        _rewardShown = 0;
        if (Coin == null || Panel == null || Display == null)
        {
            return;
        }

        // A fixed ring of coins: the pad's show must not change what the game's seeded draws deal later.
        for (var i = 0; i < CoinsFlying; i++)
        {
            var coin = World.Create(Coin, Panel);
            var angle = i * MathF.PI * 2 / CoinsFlying;
            if (coin.Get<CoinFlight>() is { } flight)
            {
                flight.Spread = new Vector2(150 * MathF.Cos(angle), 110 * MathF.Sin(angle));
            }
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        if (_shake >= 0 && Panel != null)
        {
            _shake += deltaTime;
            var t = Math.Min(1f, _shake / ShakeSeconds);
            Panel.Layout.Position = new Vector2(36f * (1 - t) * MathF.Sin(t * MathF.PI * 8), Panel.Layout.Position.Y);
            if (t >= 1)
            {
                _shake = -1;
            }
        }

        if (_flash >= 0 && Display != null)
        {
            _flash += deltaTime;
            var t = Math.Min(1f, _flash / ShakeSeconds);
            Display.Color = Lerp(Theme.Red, _displayColour, t);
            if (t >= 1)
            {
                _flash = -1;
            }
        }

        if (_rewardShown >= 0 && Reward != null)
        {
            _rewardShown += deltaTime;
            if (_rewardShown > 1.6f)
            {
                Reward.SetActive(false);
                _rewardShown = -1;
            }
        }
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The caption of the reward badge: "+300".</summary>
    public static string RewardCaption => "+" + EconomyRules.CoinCodeReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
