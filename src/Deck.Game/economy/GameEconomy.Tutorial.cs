using Deck.Game.Profile;

namespace Deck.Game.Economy;

/// <summary>The guided start's steps a new profile is shown once each.</summary>
public enum TutorialStep
{
    /// <summary>The first match's overlay on the player's card.</summary>
    FirstTime,
    FirstWin,
    FirstLose,
    FirstDraw,

    /// <summary>The hint on the first card the player has in play.</summary>
    FirstCard,
}

public sealed partial class GameEconomy
{
    /// <summary>A step of the guided start was shown (or made pointless): it is not shown again, and the profile is saved at the end of the frame.</summary>
    public void TutorialSeen(GlobalControl profile, TutorialStep step)
    {
        ArgumentNullException.ThrowIfNull(profile);
        switch (step)
        {
            case TutorialStep.FirstTime: profile.FirstTime = false; break;
            case TutorialStep.FirstWin: profile.FirstWin = false; break;
            case TutorialStep.FirstLose: profile.FirstLose = false; break;
            case TutorialStep.FirstDraw: profile.FirstDraw = false; break;
            case TutorialStep.FirstCard: profile.FirstCard = false; break;
            default: throw new ArgumentOutOfRangeException(nameof(step), step, null);
        }

        SaveSoon();
    }

    /// <summary>The player skipped the guided start: none of its steps shows again.</summary>
    public void EndTutorial(GlobalControl profile)
    {
        foreach (var step in Enum.GetValues<TutorialStep>())
        {
            TutorialSeen(profile, step);
        }
    }
}
