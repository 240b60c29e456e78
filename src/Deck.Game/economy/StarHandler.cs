using Deck.Engine.Hosting;
using Deck.Engine.Scene;

namespace Deck.Game.Economy;

/// <summary>The star bar of the category screen: fills with won matches and watched videos, gives a gift when full.</summary>
public partial class StarHandler : Behaviour
{
    /// <summary>The star value the bar shows; handed over by the opening screen and the match end.</summary>
    public static float starTemp;

    static StarHandler()
    {
        RunWideState.Register(() => starTemp = 0f);
    }
}
