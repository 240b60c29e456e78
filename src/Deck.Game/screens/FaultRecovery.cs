using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens.Analytics;

namespace Deck.Game.Screens;

/// <summary>
/// The game's way back after a fault in a frame step (a screen's code or a room event threw): the crash report
/// gets the exception where analytics reports crashes, the profile is saved, online play ends (the room
/// connection and the objects kept for it go), and the hub opens with a short notice. Without a profile yet
/// (the fault came on the opening screen) the opening screen opens again instead.
/// </summary>
public static class FaultRecovery
{
    public const string Notice = "ﯽﺘﺸﮔﺮﺑ ﻪﻧﺎﺧ ﻪﺑ ؛ﺪﻣﺁ ﺶﯿﭘ ﯽﻠﮑﺸﻣ"; // something went wrong; you are back home

    public static void Install(World world) => world.Faults.Recover = fault => Recover(world, fault);

    private static void Recover(World world, FrameFault fault)
    {
        var log = world.Services.Log;
        world.Services.Find<UsageAnalytics>()?.Crashes.Report(fault.Exception, terminating: false);

        var session = GameSession.Of(world);
        try
        {
            session.Profile?.SavePlayer();
        }
        catch (Exception e)
        {
            // The way back matters more than this save; the next one writes the same profile.
            log.Warn($"recovery: the profile was not saved ({e.GetType().Name}: {e.Message})");
        }

        OnlineRooms.Session(world)?.Disconnect();
        foreach (var kept in world.KeptRoot.Children.ToArray())
        {
            if (kept.Name != GlobalControl.CarrierName && kept.Get<MultiplayerSettings>() == null)
            {
                kept.Destroy();
            }
        }

        session.Lobby.LobbyNotice = null;
        var screen = session.Profile == null ? ScreenNames.Opening : ScreenNames.CategorySelection;
        log.Info($"recovery: back to {screen} after the fault in {fault.Where}");
        world.LoadScreen(screen);

        void ShowNotice(string name, int index)
        {
            world.ScreenLoaded -= ShowNotice;
            LobbyNotice.Show(world, Notice);
        }

        world.ScreenLoaded += ShowNotice;
    }
}
