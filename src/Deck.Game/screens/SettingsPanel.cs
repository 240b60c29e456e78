/*
 * Builds a hidden overlay with two level rows and drives it while it is active. Build wires the
 * taps to the methods below, which write the new level to PlayerSettings and leave the picture
 * alone. Show reads the levels back on activation and on each frame, and repaints the steps and
 * state labels. PlayerSettings is thus the one source of truth, and the panel holds no level of
 * its own.
 */
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The panel behind the opening screen's gear: the music and sound levels in four steps each (minus, plus,
/// and what the level is: off, or its lit steps), the way to the coin-code pad, and a close control.
/// Each change is heard at once and kept in the player's settings file.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string ObjectName = "SettingsPanel";

    private const int Steps = 4;

    /// <summary>
    /// Empty or null until Build has made the rows; ShowLevel copes with both, so Show may run
    /// before then.
    /// </summary>
    public SceneNode[] MusicSteps = [];
    public SceneNode[] SoundSteps = [];
    public Label? MusicState;
    public Label? SoundState;
    public SceneNode? Pad;

    private static readonly Rgba Lit = Theme.Gold;
    private static readonly Rgba Unlit = new(1, 1, 1, 0.16f);

    private PlayerSettings Settings => PlayerSettings.Of(World);

    /// <summary>Builds the (hidden) panel; its coin-code control opens <paramref name="pad"/>.</summary>
    public static SceneNode Build(SceneNode parent, World world, SceneNode pad)
    {
        var cover = parent.Child(ObjectName);
        cover.AddFill(Theme.Dim, catchesTaps: true);
        // Added before the rows, since their buttons need its methods as handlers.
        var settings = cover.Add(new SettingsPanel { Pad = pad });
        cover.AddButton("SettingsPanel.tapBeside", settings.close);

        var panel = cover.Child("Panel", l => l.Anchored(0.5f, 0.5f, 880, 1120));
        HubLook.Panel(panel, 48, world, dark: true);
        // The empty handler takes taps on the panel itself; without it they would fall to the
        // cover, whose button closes the settings.
        panel.AddButton("SettingsPanel.panel", () => { });
        panel.Child("Title", l => l.At(0, 40, 880, 110)).AddLabel(PanelTexts.Settings, Theme.HeadingSize, Theme.Gold, bold: true).Shadow = Theme.Shadow;

        (settings.MusicSteps, settings.MusicState) = LevelRow(panel, world, "Music", 190, PanelTexts.Music, settings.musicDown, settings.musicUp);
        (settings.SoundSteps, settings.SoundState) = LevelRow(panel, world, "Sound", 450, PanelTexts.Sound, settings.soundDown, settings.soundUp);

        var code = EconomyLook.Button(panel, world, "CoinCodeButton", l => l.At(140, 730, 600, 150), "ButtonPurple", Theme.Purple, PanelTexts.CoinCode, Theme.BodySize, icon: "Coin");
        code.AddButton("CoinPad.open", settings.coinCode);
        var shut = EconomyLook.Button(panel, world, "SettingsClose", l => l.At(240, 920, 400, 150), "ButtonBlue", Theme.Sky, EconomyTexts.Close, Theme.BodySize);
        shut.AddButton("SettingsPanel.close", settings.close);

        cover.SetActive(false);
        return cover;
    }

    /// <summary>One level: its caption on the right (Persian reads from there), minus, the four steps, plus, and its state under the caption.</summary>
    private static (SceneNode[] Steps, Label State) LevelRow(SceneNode panel, World world, string name, float y, string caption, Action down, Action up)
    {
        var row = panel.Child(name + "Row", l => l.At(40, y, 800, 220));
        row.Child("Caption", l => l.At(540, 10, 260, 100)).AddLabel(caption, Theme.HeadingSize * 0.8f, Theme.Text, TextAlign.Right, bold: true).Shadow = Theme.Shadow;
        // Blank until ShowLevel writes the first state.
        var state = row.Child("State", l => l.At(540, 110, 260, 80)).AddLabel("", Theme.SmallSize, Theme.TextDim, TextAlign.Right, bold: true);

        var minus = row.Child(name + "Down", l => l.At(0, 40, 120, 120));
        HubLook.Button(minus, world, "ButtonBlue", Theme.PanelLight, Theme.Deep, 40);
        minus.Child("Caption", l => l.Stretch(0, 0, 0, 10)).AddLabel("-", Theme.HeadingSize, Theme.Text, bold: true);
        // Gives "SettingsPanel.musicDown" for the name "Music", in line with the handler's own
        // name.
        minus.AddButton("SettingsPanel." + name.ToLowerInvariant() + "Down", down);

        var steps = new SceneNode[Steps];
        for (var i = 0; i < Steps; i++)
        {
            // Heights run 40, 62, 84, 106; taking each from 150 for the top puts all four on one
            // baseline. The last step ends at x 388, just short of the plus at 404.
            var height = 40 + i * 22;
            steps[i] = row.Child("Step" + (i + 1), l => l.At(140 + i * 66, 150 - height, 50, height));
            steps[i].AddFill(Unlit, 12, catchesTaps: false);
        }

        var plus = row.Child(name + "Up", l => l.At(404, 40, 120, 120));
        HubLook.Button(plus, world, "ButtonBlue", Theme.PanelLight, Theme.Deep, 40);
        plus.Child("Caption", l => l.Stretch(0, 0, 0, 10)).AddLabel("+", Theme.HeadingSize, Theme.Text, bold: true);
        plus.AddButton("SettingsPanel." + name.ToLowerInvariant() + "Up", up);
        return (steps, state);
    }

    protected override void OnActivating() => Show();

    public void open()
    {
        Node.SetActive(true);
        Show();
    }

    public void close() => Node.SetActive(false);

    /// <summary>Leaves the settings for the coin-code pad.</summary>
    public void coinCode()
    {
        // Closes first so the two panels are not up together; with no pad set, this only closes.
        close();
        Pad?.SetActive(true);
    }

    /// <summary>
    /// The result is passed on unclamped, below zero too, so keeping the range is up to SetMusic.
    /// </summary>
    public void musicDown() => Settings.SetMusic(Settings.Music - PlayerSettings.Step);

    public void musicUp() => Settings.SetMusic(Settings.Music + PlayerSettings.Step);

    public void soundDown() => Change(() => Settings.SetSound(Settings.Sound - PlayerSettings.Step));

    public void soundUp() => Change(() => Settings.SetSound(Settings.Sound + PlayerSettings.Step));

    /// <summary>A sound change plays the coin sound at the new level, so the player hears what was chosen.</summary>
    private void Change(Action change)
    {
        // Must come before the sound is played, or the player would hear the old level.
        change();
        if (World.Resources.Sound("Sounds/Coin") is { } coin)
        {
            World.Services.Audio.PlaySound(coin, 1f);
        }
    }

    /// <summary>
    /// Repainting each frame is what makes a tap visible, as the handlers do not call Show.
    /// </summary>
    protected override void OnFrame(float deltaTime) => Show();

    private void Show()
    {
        // Until the settings service is registered, the row keeps its last look.
        if (World.Services.Find<PlayerSettings>() is not { } settings)
        {
            return;
        }

        ShowLevel(MusicSteps, MusicState, settings.Music);
        ShowLevel(SoundSteps, SoundState, settings.Sound);
    }

    private static void ShowLevel(SceneNode[] steps, Label? state, float level)
    {
        // Rounds because dividing floats may give 2.9999 for three steps, which a bare cast would
        // cut to 2. Exact halves go to the even number: half a step counts as 0, one and a half as
        // 2.
        var lit = (int)MathF.Round(level / PlayerSettings.Step);
        for (var i = 0; i < steps.Length; i++)
        {
            if (steps[i].Get<Image>() is { } fill)
            {
                // With two lit, indexes 0 and 1 turn gold and the rest go faint.
                fill.Color = i < lit ? Lit : Unlit;
            }
        }

        if (state != null)
        {
            // Judged by the rounded count, so the word agrees with the steps even when the level
            // is slightly above zero.
            state.Text = lit == 0 ? PanelTexts.Off : PanelTexts.On;
            state.Color = lit == 0 ? Theme.Red : Theme.TextDim;
        }
    }
}
