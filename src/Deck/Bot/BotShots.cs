using Deck.Engine.Hosting;

namespace Deck.Bot;

/// <summary>Saves a screenshot ("deal-1.png", ...) at each of the bot's notable moments, the first time each comes in a match.</summary>
public static class BotShots
{
    public static void Attach(MatchBot bot, GameHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var taken = new HashSet<string>();
        string? due = null;
        var countdown = 0;
        bot.Moment += (match, moment) =>
        {
            var name = $"{moment}-{match}";
            if (taken.Add(name))
            {
                // Taken a few frames later, so the picture shows the moment rather than the frame before it.
                due = name;
                countdown = moment switch { "reveal" => 4, "logo" => 7, _ => 2 };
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
