using Deck.Engine.Audio;
using Deck.Engine.Resources;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>The hidden coin-code pad of the opening screen: ten digit buttons, a confirm and a close control.</summary>
public static class CoinPad
{
    public const string ObjectName = "CoinPad";

    public static SceneNode Build(SceneNode parent, World world, FirstTimeOpening opening)
    {
        var pad = parent.Child(ObjectName);
        pad.AddFill(Theme.Dim, catchesTaps: true);
        var panel = pad.Child("Panel", l => l.Anchored(0.5f, 0.5f, 860, 1280));
        HubLook.Panel(panel, 48, world, dark: true);
        panel.Child("Title", l => l.At(0, 40, 860, 110)).AddLabel("ﻪﮑﺳ ﺪﮐ", Theme.HeadingSize, Theme.Gold, bold: true); // "coin code"
        var display = panel.Child("Display", l => l.At(110, 170, 640, 120));
        var displayFill = display.AddFill(Theme.Night, 30);
        var dots = display.Child("Dots").AddLabel("", Theme.HeadingSize, Theme.Text, bold: true);
        display.Add(new CoinPadDisplay { opening = opening, dots = dots });

        var keys = panel.Child("Keys", l => l.At(80, 330, 700, 900));
        string[] order = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "C", "0", "OK"];
        for (var i = 0; i < order.Length; i++)
        {
            var column = i % 3;
            var row = i / 3;
            var key = order[i];
            var name = key switch { "C" => "CloseButton", "OK" => "ConfirmButton", _ => "Digit" + key };
            var node = keys.Child(name, l => l.At(column * 240, row * 225, 220, 200));
            switch (key)
            {
                case "C":
                    HubLook.Button(node, world, "ButtonRed", Theme.Red, Rgba.FromHex("#9E2A2E"), 40);
                    node.Child("Caption", l => l.Stretch(0, 0, 0, 10)).AddLabel("ﺖﺸﮔﺯﺎﺑ", Theme.BodySize * 0.85f, Theme.Text, bold: true); // "back"
                    node.AddButton("CoinPad.close", () => pad.SetActive(false));
                    break;
                case "OK":
                    HubLook.Button(node, world, "ButtonGreen", Theme.Green, Theme.GreenDark, 40);
                    node.Child("Caption", l => l.Stretch(0, 0, 0, 10)).AddLabel("ﺪﯿﯾﺎﺗ", Theme.BodySize * 0.85f, Theme.Text, bold: true); // "confirm"
                    node.AddButton("FirstTimeOpening.CheckCheat", opening.CheckCheat);
                    break;
                default:
                    HubLook.Button(node, world, "ButtonBlue", Theme.PanelLight, Theme.Deep, 40);
                    var label = node.Child("Caption", l => l.Stretch(0, 0, 0, 10)).AddLabel(key, Theme.HeadingSize, Theme.Text, bold: true);
                    var handler = node.Add(new CheatHandler { text = label });
                    node.AddButton("CheatHandler.addCheat", handler.addCheat);
                    break;
            }
        }

        // The answer to a confirmed code: coins flying into "+300" with the coin sound, or a shake.
        var reward = panel.Child("Reward", l => l.At(560, 30, 240, 120)).Inactive();
        reward.AddFill(Theme.Gold, 60, catchesTaps: false);
        reward.Child("Text").AddLabel(CoinPadAnswer.RewardCaption, Theme.HeadingSize, Theme.Night, bold: true);
        reward.Add(new ScaleSettle());
        panel.Add(new CoinPadAnswer
        {
            Opening = opening,
            Panel = panel,
            Display = displayFill,
            Reward = reward,
            CoinSound = panel.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/Coin") }),
            Coin = new NodeTemplate("PadCoin", coin =>
            {
                coin.Layout.Anchored(0.5f, 0f, 100, 100, 0, 230);
                Art.Coin(coin, world);
                coin.Add(new CoinFlight { Target = reward });
            }),
        });

        pad.SetActive(false);
        return pad;
    }
}

/// <summary>Shows one dot per digit in the coin-code buffer, never the digits themselves.</summary>
public sealed class CoinPadDisplay : Behaviour
{
    public FirstTimeOpening? opening;

    public Label? dots;

    protected override void OnFrame(float deltaTime)
    {
        if (opening != null && dots != null)
        {
            // One asterisk per character, at most 12, so a buffer of 15 still shows 12 and an
            // empty one shows nothing. Polling means a cleared buffer blanks the display on the
            // next frame.
            dots.Text = new string('*', Math.Min(opening.cheat.Length, 12));
        }
    }
}
