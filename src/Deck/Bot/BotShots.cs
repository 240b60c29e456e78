using Deck.Engine.Hosting;

namespace Deck.Bot;

/// <summary>Saves a screenshot at each of the bot's notable moments, the first time each comes.</summary>
public static class BotShots
{
    public static void Attach(MatchBot bot, GameHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var taken = new HashSet<string>();
        string? due = null;
        var countdown = 0;
        bot.Moment += moment =>
        {
            if (taken.Add(moment))
            {
                // Taken a few frames later, so the picture shows the moment rather than the frame before it.
                due = moment;
                countdown = moment == "reveal" ? 4 : 2;
            }
        };
        host.AfterFrame += () =>
        {
            if (due != null && --countdown <= 0)
            {
                host.SaveScreenshot(Path.Combine(folder, due + ".png"));
                due = null;
            }
        };
    }
}
