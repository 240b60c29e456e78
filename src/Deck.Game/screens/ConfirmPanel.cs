using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
using Deck.Game.Economy;

namespace Deck.Game.Screens;

/// <summary>
/// The question asked before coins or gems are spent or a valued card is sold: what is about to happen,
/// what it costs or pays, a yes and a no. One look on every screen that has it (the hub, the store, My
/// cards); a screen builds it once with <see cref="AddTo"/> and asks through <see cref="Of"/>. The yes runs
/// its action once; the no, a tap beside the panel or Escape change nothing.
/// </summary>
public sealed class ConfirmPanel : Behaviour
{
    public const string ObjectName = "ConfirmPanel";

    /// <summary>The layer under the panel where what a confirmed action did flies to its counter (<see cref="FlyTo"/>).</summary>
    public const string FlightLayerName = "FlightLayer";

    public Label? Question;
    public Label? Amount;
    public Label? YesCaption;
    public SceneNode? Icon;

    private Action? _yes;
    private World? _world;

    /// <summary>Whether a question waits for its answer.</summary>
    public bool IsOpen => Node.Get<OpacityGroup>() is { Interactable: true };

    /// <summary>The panel of the screen on show, or null on a screen without one.</summary>
    public static ConfirmPanel? Of(World world) => world.Find(ObjectName)?.Get<ConfirmPanel>();

    /// <summary>Builds the (hidden) panel and the flight layer under it, over everything built so far in <paramref name="parent"/>.</summary>
    public static ConfirmPanel AddTo(SceneNode parent, World world)
    {
        // What flies there only shows what happened: taps go through it to the screen.
        parent.Child(FlightLayerName).AddGroup(1, interactable: false, blocksInput: false);
        var cover = parent.Child(ObjectName);
        cover.AddGroup(0, interactable: false, blocksInput: false);
        cover.AddFill(Theme.Dim, catchesTaps: true);
        var confirm = cover.Add(new ConfirmPanel { _world = world });
        cover.AddButton("ConfirmPanel.tapBeside", confirm.no);

        var panel = cover.Child("Panel", l => l.Anchored(0.5f, 0.5f, 880, 640));
        HubLook.Panel(panel, 48, world, dark: true);
        panel.AddButton("ConfirmPanel.panel", () => { });
        confirm.Question = panel.Child("Question", l => l.At(50, 50, 780, 200)).AddLabel("", Theme.HeadingSize * 0.8f, Theme.Gold, bold: true);
        confirm.Question.Wrap = true;
        confirm.Question.Shadow = Theme.Shadow;

        var price = panel.Child("Price", l => l.Anchored(0.5f, 0, 420, 120, 0, 330));
        price.AddFill(Theme.Night.WithAlpha(0.6f), 60, catchesTaps: false);
        confirm.Icon = price.Child("Icon", l => l.At(20, 10, 100, 100));
        confirm.Amount = price.Child("Amount", l => l.At(130, 0, 270, 120)).AddLabel("", Theme.HeadingSize, Theme.Text, bold: true);

        var yes = EconomyLook.Button(panel, world, "ConfirmYes", l => l.At(460, 440, 360, 150), "ButtonGreen", Theme.Green, EconomyTexts.Sell, Theme.BodySize);
        confirm.YesCaption = yes.FindChild("Caption")?.Get<Label>();
        yes.AddButton("ConfirmPanel.yes", confirm.yes);
        var no = EconomyLook.Button(panel, world, "ConfirmNo", l => l.At(60, 440, 360, 150), "ButtonBlue", Theme.Sky, PanelTexts.No, Theme.BodySize);
        no.AddButton("ConfirmPanel.no", confirm.no);
        return confirm;
    }

    /// <summary>
    /// Asks <paramref name="question"/>: <paramref name="amount"/> beside the icon (<c>"Coin"</c> or <c>"Gem"</c>),
    /// <paramref name="yesCaption"/> on the yes, whose tap runs <paramref name="onYes"/> once.
    /// A question asked while another waits replaces it.
    /// </summary>
    public void Ask(string question, string icon, string amount, string yesCaption, Action onYes)
    {
        if (Question != null) Question.Text = question;
        if (Amount != null) Amount.Text = amount;
        if (YesCaption != null) YesCaption.Text = yesCaption;
        if (Icon != null && _world != null)
        {
            foreach (var child in Icon.Children.ToArray())
            {
                child.Destroy();
                child.SetParent(null);
            }

            EconomyLook.IconInto(Icon.Child("Picture", l => l.Stretch()), _world, icon);
        }

        _yes = onYes;
        ComeToTheTop();
        if (Node.Get<OpacityGroup>() is { } group)
        {
            StopAllRoutines();
            group.Interactable = true;
            group.BlocksInput = true;
            StartRoutine(Fade(group, 1f, null));
        }
    }

    /// <summary>
    /// Moves the flight layer and the panel above whatever came onto the screen after they were built (a tutorial's
    /// overlay on a new player's hub), still under the screen's fader, so the question is never read through it.
    /// </summary>
    private void ComeToTheTop()
    {
        if (Node.Parent is not { } parent || parent.Children.FirstOrDefault(c => c.Name == SceneFader.ObjectName) is not { } fader)
        {
            return;
        }

        foreach (var layer in new[] { parent.FindChild(FlightLayerName), Node })
        {
            if (layer != null && layer.SiblingIndex < fader.SiblingIndex - 1)
            {
                layer.MoveToLast();
                layer.SetSiblingIndex(fader.SiblingIndex);
            }
        }
    }

    /// <summary>
    /// Puts the panel away: its buttons stop at once, but it keeps catching taps while it fades, so a quick
    /// second tap on the yes lands on nothing instead of on the screen under it.
    /// </summary>
    private void Close()
    {
        if (Node.Get<OpacityGroup>() is not { Interactable: true } group)
        {
            return;
        }

        StopAllRoutines();
        group.Interactable = false;
        StartRoutine(Fade(group, 0f, () => group.BlocksInput = false));
    }

    /// <summary>From the panel's opacity now to <paramref name="to"/> at the pace of a full fade in a third of a second.</summary>
    private System.Collections.IEnumerator Fade(OpacityGroup group, float to, Action? then)
    {
        var seconds = Math.Max(EconomyParts.LayerFadeSeconds * MathF.Abs(to - group.Alpha), 1f / 120f);
        yield return Ramp.Over(World.Clock, group.Alpha, to, seconds, t => group.Alpha = t);
        then?.Invoke();
    }

    /// <summary>The yes: the panel goes away and the action runs, once however quickly the yes is tapped again.</summary>
    public void yes()
    {
        var action = _yes;
        _yes = null;
        Close();
        action?.Invoke();
    }

    /// <summary>The no: the panel goes away and nothing happens.</summary>
    public void no()
    {
        _yes = null;
        Close();
    }
}
