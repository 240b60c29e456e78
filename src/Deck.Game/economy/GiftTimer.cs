using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Economy;

/// <summary>
/// The countdown of the one-hour rest between videos on the category screen. A rest that reaches past
/// midnight is stored as a time of the next day (above 86400) and brought back into the day once midnight
/// has passed.
/// </summary>
public sealed class GiftTimer : Behaviour
{
    public const int Day = 86400;

    public Label? TimerText;

    public SceneNode? GlobalWatcher;

    /// <summary>The local time of day in whole seconds.</summary>
    public static int Now(World world)
    {
        var now = world.Services.WallClock.Now;
        return now.Hour * 3600 + now.Minute * 60 + now.Second;
    }

    protected override void OnActivating() => GlobalWatcher = EconomyParts.FindWatcher(World);

    protected override void OnFrame(float deltaTime)
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || profile.NextClacketTime == 0)
        {
            return;
        }

        var rem = profile.NextClacketTime - Now(World);
        var group = Node.Get<OpacityGroup>();
        if (rem <= 0)
        {
            if (group != null) group.Alpha = 0;
            GameEconomy.Of(World).SetVideoRestEnd(0);
        }
        else if (rem <= 3600)
        {
            if (group != null) group.Alpha = 1;
            var shown = HubPart.Of(World).VideoRestShown = rem - 1;
            var whole = (int)shown;
            if (TimerText != null)
            {
                TimerText.Text = (whole / 3600).ToString("00") + ":" + (whole / 60).ToString("00") + ":" + (whole % 60).ToString("00");
            }
        }
        else
        {
            GameEconomy.Of(World).SetVideoRestEnd(profile.NextClacketTime - Day);
        }
    }
}
