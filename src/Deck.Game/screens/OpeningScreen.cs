using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The first screen of every run: the profile's long-lived carrier with the music, the title, the begin
/// button and, behind a small gear, the coin-code pad.
/// </summary>
public sealed class OpeningScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Opening;

    public override void Build(SceneNode root, World world)
    {
        var settings = world.Services.Get<GameSettings>();
        var watcher = root.Child(GlobalControl.CarrierName);
        watcher.Add(new GlobalControl { Defaults = settings.Profile });
        watcher.Add(new SoundSource { IsMusic = true, Clip = world.Resources.Sound("Sounds/Music"), Volume = 0.8f, PlayOnStart = true });

        var manager = root.Child(FirstTimeOpening.ManagerName);
        var opening = manager.Add(new FirstTimeOpening());

        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        HubLook.Background(canvas, world);
        var safe = canvas.Child("SafeArea");
        BuildEmblem(safe, world);
        var title = safe.Child("Title", l => l.Anchored(0.5f, 0.14f, 1000, 220));
        title.AddLabel("ﺕﺭﺎﻛ ﮓﻨﺟ", Theme.TitleSize * 1.5f, Theme.Gold, bold: true).Shadow = Theme.Shadow; // "card war"
        safe.Child("Subtitle", l => l.Anchored(0.5f, 0.215f, 1000, 90))
            .AddLabel("ﻦﯿﭽﺑ ﺍﺭ ﺩﻮﺧ ﺖﺳﺩ", Theme.BodySize, Theme.TextDim); // "build your hand"

        var begin = safe.Child("BeginButton", l => l.Anchored(0.5f, 0.76f, 640, 200));
        HubLook.PillButton(begin, Theme.Green, Theme.GreenDark);
        begin.Child("Caption", l => l.Stretch(0, 0, 0, 14)).AddLabel("ﻉﻭﺮﺷ", Theme.HeadingSize * 1.2f, Theme.Text, bold: true).Shadow = Theme.Shadow; // "begin"
        begin.AddButton("FirstTimeOpening.firstBegin", opening.firstBegin);

        var pad = CoinPad.Build(safe, world, opening);
        var gear = safe.Child("CoinCodeButton", l => l.Anchored(1f, 0f, 110, 110, -90, 90));
        HubLook.Gear(gear, world);
        gear.AddButton("CoinPad.open", () => pad.SetActive(true));

        opening.sceneFader = SceneFader.AddTo(canvas);
        opening.GlobalWatcher = watcher;
    }

    private static void BuildEmblem(SceneNode safe, World world)
    {
        var emblem = safe.Child("Emblem", l => l.Anchored(0.5f, 0.45f, 900, 900));
        var back = Art.Find(world, Art.CardBack);
        var angles = new[] { -16f, 0f, 16f };
        var offsets = new[] { -190f, 0f, 190f };
        for (var i = 0; i < 3; i++)
        {
            var card = emblem.Child("Card" + i, l => l.Anchored(0.5f, 0.5f, 400, 560, offsets[i], i == 1 ? -30 : 20));
            card.RotationZ = angles[i];
            if (back != null)
            {
                card.AddImage(back);
                continue;
            }

            card.AddFill(Theme.Gold, 34);
            card.Child("Inner", l => l.Stretch(14, 14, 14, 14)).AddFill(i == 1 ? Theme.Red : Theme.PanelLight, 26);
            card.Child("Ring", l => l.Anchored(0.5f, 0.5f, 220, 220)).AddFill(Theme.GoldLight.WithAlpha(0.35f), 110);
            card.Child("Core", l => l.Anchored(0.5f, 0.5f, 150, 150)).AddFill(Theme.Gold, 75);
        }

        var hero = Art.Find(world, Art.CategoryArt("Cars"));
        if (hero != null)
        {
            emblem.Child("Hero", l => l.Anchored(0.5f, 0.78f, 760, 506)).AddImage(hero);
        }
    }
}
