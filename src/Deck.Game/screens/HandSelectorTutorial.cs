using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// A new player's first hand panel: a backdrop that fades after 2.5 s, the hand overlay, and two
/// automatic taps on the first two card entries, about 4.2 s and 5.4 s after the panel opened.
/// </summary>
public sealed class HandSelectorTutorial : Behaviour
{
    public const string SelectingCanvasTag = "SelectingCanvas";
    public const float DarknessScale = 3.3f;
    public const float DarknessDelay = 2.5f;

    public SceneNode? GlobalWatcher;
    public NodeTemplate HandTutorial = TutorialTemplates.Hand;
    public SceneNode? Canvas;
    public float timer = 4.2f;
    public int NumberOfSelected = 2;
    public NodeTemplate Darkness = TutorialTemplates.Darkness;

    /// <summary>
    /// Puts the tutorial on a hand panel. The backdrop and overlay go under <paramref name="canvas"/>, or,
    /// when none is given, under the panel's nearest ancestor named "Canvas".
    /// </summary>
    public static HandSelectorTutorial AttachTo(SceneNode handPanel, SceneNode? canvas = null) =>
        handPanel.Add(new HandSelectorTutorial { Canvas = canvas });

    private GlobalControl? Profile => TutorialSteps.Profile(GlobalWatcher);

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        if (Profile is not { FirstTime: true })
        {
            return;
        }

        Canvas ??= NearestCanvas();
        var darkness = TutorialSteps.Place(World, Darkness, Canvas);
        darkness.Scale = new System.Numerics.Vector2(DarknessScale, DarknessScale);
        // Reopening the panel shows the backdrop again but keeps the one overlay already there.
        if (TutorialSteps.DirectChild(Canvas, HandTutorial.Name + "(Clone)") == null)
        {
            TutorialSteps.Place(World, HandTutorial, Canvas);
        }
        RunLater(nameof(DarknessDestroyer), DarknessDelay, DarknessDestroyer);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (Profile is not { FirstTime: true } || NumberOfSelected <= 0)
        {
            return;
        }

        if (timer >= 0)
        {
            timer -= deltaTime;
            return;
        }

        var entries = World.FindWithTag(SelectingCanvasTag);
        if (NumberOfSelected == 2)
        {
            Tick(entries, 0);
            timer = 1.2f;
            NumberOfSelected = 1;
        }
        else if (NumberOfSelected == 1)
        {
            Tick(entries, 1);
            NumberOfSelected = 0;
        }
    }

    public void DarknessDestroyer() => StartRoutine(TutorialSteps.FadeDarkness(World, Canvas, KillDarkness));

    public void KillDarkness() => TutorialSteps.KillDarkness(Canvas);

    // The entry's own tap operation. An entry the player ticked before the tutorial came to it stays
    // ticked: the tap would take the player's card out of the hand again, so a real tap on one of the
    // first two entries seemed not to count. A list shorter than two entries simply gets fewer taps.
    private static void Tick(SceneNode? entries, int index)
    {
        if (entries == null || index >= entries.ChildCount)
        {
            return;
        }

        var entry = entries.GetChild(index);
        if (entry.Get<SelectedCard>() is { } card)
        {
            if (card.Checked is not { ActiveSelf: true })
            {
                card.addCard();
            }

            return;
        }

        entry.GetInSubtree<Button>()?.Press();
    }

    private SceneNode NearestCanvas()
    {
        for (var node = Node.Parent; node != null; node = node.Parent)
        {
            if (node.Name == "Canvas")
            {
                return node;
            }
        }

        return World.Find("Canvas") ?? Node;
    }
}
