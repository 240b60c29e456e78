using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The first-match tutorial on a player's card view: the match runs a step when the player's first card
/// is turned up and after the first won, lost and drawn round. Each step shows its overlay over a
/// backdrop, clears its flag and saves at once, so it shows once per profile.
/// </summary>
public sealed class OfflineTutorial : Behaviour, IMatchTutorial
{
    public const float FirstTimeDarknessDelay = 5.4f;
    public const float RoundDarknessDelay = 3.9f;

    // The card's first child is its turn highlight, which the match finds by position; the backdrop goes
    // right after it, under the card's face, so the card itself stays bright.
    private const int DarknessIndex = 1;

    public SceneNode? GlobalWatcher;
    public NodeTemplate OffilneTutorialShow = TutorialTemplates.Offline;
    public NodeTemplate FirstLoseShow = TutorialTemplates.Lose;
    public NodeTemplate FirstWinShow = TutorialTemplates.Win;
    public NodeTemplate FirstDrawShow = TutorialTemplates.Draw;
    public NodeTemplate Darkness = TutorialTemplates.Darkness;
    public object? scene;

    /// <summary>Gives a player's card view its tutorial steps (the match runs them through <see cref="IMatchTutorial"/>).</summary>
    public static OfflineTutorial AttachTo(SceneNode playerCard) =>
        playerCard.Get<OfflineTutorial>() ?? playerCard.Add(new OfflineTutorial());

    public void FirstTime() => Show(OffilneTutorialShow, Economy.TutorialStep.FirstTime, FirstTimeDarknessDelay);

    public void FirstWin() => Show(FirstWinShow, Economy.TutorialStep.FirstWin, RoundDarknessDelay);

    public void FirstLose() => Show(FirstLoseShow, Economy.TutorialStep.FirstLose, RoundDarknessDelay);

    public void FirstDraw() => Show(FirstDrawShow, Economy.TutorialStep.FirstDraw, RoundDarknessDelay);

    public void DarknessDestroyer() => StartRoutine(TutorialSteps.FadeDarkness(World, Node, KillDarkness));

    public void KillDarkness() => TutorialSteps.KillDarkness(Node);

    private void Show(NodeTemplate overlay, Economy.TutorialStep step, float darknessDelay)
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        TutorialSteps.Place(World, Darkness, Node, Math.Min(DarknessIndex, Node.ChildCount));
        TutorialSteps.Place(World, overlay, Node);
        if (TutorialSteps.Profile(GlobalWatcher) is { } profile)
        {
            Economy.GameEconomy.Of(World).TutorialSeen(profile, step);
        }

        RunLater(nameof(DarknessDestroyer), darknessDelay, DarknessDestroyer);
    }
}
