/*
 * Builds the opening screen's node tree in one pass. It first makes the carrier node with profile,
 * music and analytics behaviours, then the node holding the FirstTimeOpening logic, and last the
 * canvas with the visible controls. The begin button and the coin pad receive that logic object
 * early, while its fader and carrier are assigned at the end of the build. Creation order matters
 * on the canvas too, since later children lie over earlier ones.
 */
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The first screen of every run: the profile's long-lived carrier with the music, the title, the begin
/// button and, behind a small gear, the settings panel with the way to the coin-code pad.
/// </summary>
public sealed class OpeningScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Opening;

    public override void Build(SceneNode root, World world)
    {
        var settings = world.Services.Get<GameSettings>();
        // Other screens look this node up by the same constant, as OfflineTutorial does through
        // World.Find, so the name must stay shared.
        var watcher = root.Child(GlobalControl.CarrierName);
        watcher.Add(new GlobalControl { Defaults = settings.Profile });
        watcher.Add(new SoundSource { IsMusic = true, Clip = world.Resources.Sound("Sounds/Music"), Volume = 0.8f, PlayOnStart = true });
        watcher.Add(new AudioControl());
        watcher.Add(new Drag());
        AnalyticsStart.AttachTo(watcher);

        var manager = root.Child(FirstTimeOpening.ManagerName);
        var opening = manager.Add(new FirstTimeOpening());

        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        HubLook.Background(canvas, world);
        MainMenuParticles.AttachTo(canvas);
        var safe = canvas.Child("SafeArea");
        // The handler looks for a direct child named "SafeArea" when it activates and does nothing
        // without one, so the child above must keep that exact name.
        SafeAreaHandler.AddTo(canvas);
        BuildEmblem(safe, world);
        var title = safe.Child("Title", l => l.Anchored(0.5f, 0.14f, 1000, 220));
        title.AddLabel("ﺕﺭﺎﮐ ﮓﻨﺟ", Theme.TitleSize * 1.5f, Theme.Gold, bold: true).Shadow = Theme.Shadow; // "card war"
        safe.Child("Subtitle", l => l.Anchored(0.5f, 0.215f, 1000, 90))
            .AddLabel("ﻦﯿﭽﺑ ﺍﺭ ﺩﻮﺧ ﺖﺳﺩ", Theme.HeadingSize, Theme.TextDim, bold: true); // "build your hand"

        var begin = safe.Child("BeginButton", l => l.Anchored(0.5f, 0.8f, 680, 210));
        HubLook.Button(begin, world, "ButtonGreen", Theme.Green, Theme.GreenDark);
        begin.Child("Caption", l => l.Stretch(0, 0, 0, 14)).AddLabel("ﻉﻭﺮﺷ", Theme.HeadingSize * 1.2f, Theme.Text, bold: true).Shadow = Theme.Shadow; // "begin"
        // The delegate is bound to the instance, so a later tap sees the fader and carrier set at
        // the end of Build.
        begin.AddButton("FirstTimeOpening.firstBegin", opening.firstBegin);

        // Built in dependency order: the settings panel needs the pad, and the gear needs the
        // panel's open method.
        var pad = CoinPad.Build(safe, world, opening);
        var settingsPanel = SettingsPanel.Build(safe, world, pad);
        var gear = safe.Child("SettingsButton", l => l.Anchored(1f, 0f, 110, 110, -90, 90));
        HubLook.Gear(gear, world);
        gear.AddButton("SettingsPanel.open", settingsPanel.Get<SettingsPanel>()!.open);

        SaveNoticePanel.Build(safe, world);
        // Added after the other canvas children so that the black overlay covers them all during a
        // fade.
        opening.sceneFader = SceneFader.AddTo(canvas);
        opening.GlobalWatcher = watcher;
    }

    /// <summary>
    /// Draws a fan of three cards over two glows. Cards 0 and 1 lean 18 degrees either way, 220
    /// units to each side; card 2 comes last, so it stands upright, 60 units higher and in front.
    /// </summary>
    private static void BuildEmblem(SceneNode safe, World world)
    {
        var emblem = safe.Child("Emblem", l => l.Anchored(0.5f, 0.47f, 1000, 1000));
        emblem.Child("Glow", l => l.Anchored(0.5f, 0.5f, 980, 980)).AddFill(Theme.Sky.WithAlpha(0.10f), 490);
        emblem.Child("GlowInner", l => l.Anchored(0.5f, 0.5f, 640, 640)).AddFill(Theme.GoldLight.WithAlpha(0.10f), 320);
        var back = Art.Find(world, Art.CardBack);
        var angles = new[] { -18f, 18f, 0f };
        var offsets = new[] { -220f, 220f, 0f };
        var lifts = new[] { 40f, 40f, -20f };
        for (var i = 0; i < 3; i++)
        {
            var card = emblem.Child("Card" + i, l => l.Anchored(0.5f, 0.5f, 440, 616, offsets[i], lifts[i]));
            card.RotationZ = angles[i];
            card.Child("Shadow", l => l.Stretch(-10, 6, 10, -22)).AddFill(new Rgba(0, 0, 0, 0.35f), 40);
            // With card-back art one image is enough; without it the face is built from fills,
            // where the 14-unit inset leaves a gold border and only the front card is red.
            if (back != null)
            {
                card.Child("Face").AddImage(back);
                continue;
            }

            card.Child("Face").AddFill(Theme.Gold, 34);
            card.Child("Inner", l => l.Stretch(14, 14, 14, 14)).AddFill(i == 2 ? Theme.Red : Theme.PanelLight, 26);
            card.Child("Core", l => l.Anchored(0.5f, 0.5f, 150, 150)).AddFill(Theme.Gold, 75);
        }
    }
}
