using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Profile;

/// <summary>
/// Tells the player, once, on the opening screen that their save could not be used whole and was set aside
/// (the log has the path and the reason), and where the report of an error that stopped the last run is.
/// A tap on its button closes it.
/// </summary>
public sealed class SaveNoticePanel : Behaviour
{
    public const string ObjectName = "SaveNotice";

    public SceneNode? panel;

    public Label? heading;

    public Label? firstLine;

    public Label? secondLine;

    /// <summary>Builds the panel, hidden, above the rest of <paramref name="parent"/>.</summary>
    public static SceneNode Build(SceneNode parent, World world)
    {
        var holder = parent.Child(ObjectName);
        var notice = holder.Add(new SaveNoticePanel());
        var cover = holder.Child("SaveNoticeCover");
        cover.AddFill(Theme.Dim, catchesTaps: true);
        var box = cover.Child("SaveNoticeBox", l => l.Anchored(0.5f, 0.5f, 900, 640));
        HubLook.Panel(box, 48, world, dark: true);
        notice.heading = box.Child("SaveNoticeHeading", l => l.At(40, 50, 820, 110)).AddLabel("", Theme.HeadingSize, Theme.Gold, bold: true);
        notice.firstLine = box.Child("SaveNoticeFirstLine", l => l.At(40, 190, 820, 90)).AddLabel("", Theme.BodySize, Theme.Text);
        notice.secondLine = box.Child("SaveNoticeSecondLine", l => l.At(40, 290, 820, 90)).AddLabel("", Theme.BodySize, Theme.Text);
        var ok = box.Child("SaveNoticeClose", l => l.At(260, 420, 380, 160));
        HubLook.Button(ok, world, "ButtonGreen", Theme.Green, Theme.GreenDark, 40);
        ok.Child("Caption", l => l.Stretch(0, 0, 0, 10)).AddLabel("ﻪﺷﺎﺑ", Theme.BodySize, Theme.Text, bold: true); // "all right"
        ok.AddButton("SaveNoticePanel.close", notice.close);
        notice.panel = cover;
        cover.SetActive(false);
        return holder;
    }

    // The profile loads the save as its carrier becomes active; by the first start step the outcome is known.
    protected override void OnStart()
    {
        var notice = World.Services.Find<SaveSystem>()?.TakeNotice() ?? SaveNotice.None;
        if (panel == null)
        {
            return;
        }

        if (notice == SaveNotice.None)
        {
            TellOfCrash();
            return;
        }

        if (notice == SaveNotice.StartedFresh)
        {
            heading!.Text = "ﺩﻮﺑ ﻩﺪﯾﺩ ﺐﯿﺳﺁ ﻩﺮﯿﺧﺫ ﻞﯾﺎﻓ"; // "the save file was damaged"
            firstLine!.Text = "ﺪﺷ ﻉﻭﺮﺷ ﻮﻧ ﺯﺍ ﯼﺯﺎﺑ"; // "the game started afresh"
        }
        else
        {
            heading!.Text = "ﺪﺸﻧ ﻩﺪﻧﺍﻮﺧ ﻩﺮﯿﺧﺫ ﻞﯾﺎﻓ ﺯﺍ ﯽﺸﺨﺑ"; // "part of the save file could not be read"
            firstLine!.Text = "ﺪﺷ ﺭﺎﺑ ﻥﺁ ﯼﻪﯿﻘﺑ"; // "the rest of it was loaded"
        }

        secondLine!.Text = "ﺪﺷ ﻪﺘﺷﺍﺬﮔ ﺭﺎﻨﮐ ﻞﯾﺎﻓ ﺯﺍ ﯼﺍﻪﺨﺴﻧ"; // "a copy of the file was set aside"
        panel.SetActive(true);
    }

    /// <summary>The panel's button: the notice has been read.</summary>
    public void close()
    {
        panel?.SetActive(false);
        // A save notice comes first; the report of an earlier crash, if any, follows once it is closed.
        if (World.Services.Find<EarlierCrash>() is { Told: false })
        {
            TellOfCrash();
        }
    }

    private void TellOfCrash()
    {
        var crash = World.Services.Find<EarlierCrash>();
        if (crash == null || crash.Told || panel == null)
        {
            return;
        }

        crash.Told = true;
        heading!.Text = "ﺪﺷ ﻪﺘﺴﺑ ﺎﻄﺧ ﺎﺑ ﺶﯿﭘ ﯼﻪﻌﻓﺩ ﯼﺯﺎﺑ"; // "the game closed on an error last time"
        firstLine!.Text = "ﺪﺷ ﻩﺮﯿﺧﺫ ﯼﺯﺎﺑ ﯼﺎﻫﻩﺩﺍﺩ ﯼﻪﺷﻮﭘ ﺭﺩ ﻥﺁ ﺵﺭﺍﺰﮔ"; // "its report was saved in the game's data folder"
        secondLine!.Text = crash.FileName;
        panel.SetActive(true);
    }
}
