using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The first-match tutorial steps, run on the player's card in play by the offline match.</summary>
/// <remarks>
/// The tutorial is a behaviour on the player's card views that implements this; until one is attached,
/// the steps find nothing and the match goes on without them.
/// </remarks>
public interface IMatchTutorial
{
    void FirstTime();

    void FirstWin();

    void FirstLose();

    void FirstDraw();
}

/// <summary>The background music controller on "GlobalWatcher": the match raises the music when it ends.</summary>
public interface IMusicControl
{
    void GoUp();
}

/// <summary>Where the offline match hands over to the tutorial and the music.</summary>
public static class MatchHooks
{
    public enum Step
    {
        FirstTime,
        FirstWin,
        FirstLose,
        FirstDraw,
    }

    /// <summary>Runs a tutorial step on the card's tutorial, if it has one.</summary>
    public static void RunTutorial(SceneNode? playerCard, Step step)
    {
        var tutorial = playerCard?.Get<IMatchTutorial>();
        switch (step)
        {
            case Step.FirstTime: tutorial?.FirstTime(); break;
            case Step.FirstWin: tutorial?.FirstWin(); break;
            case Step.FirstLose: tutorial?.FirstLose(); break;
            case Step.FirstDraw: tutorial?.FirstDraw(); break;
        }
    }

    public static void MusicUp(SceneNode? globalWatcher) => globalWatcher?.Get<IMusicControl>()?.GoUp();
}
