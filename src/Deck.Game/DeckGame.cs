using Deck.Engine.Automation;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Economy;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Screens.Analytics;

namespace Deck.Game;

/// <summary>Puts the game into a world: its services, its screens in build order and its templates.</summary>
public static class DeckGame
{
    public static void Install(World world, GameSettings settings, CardLibrary library)
    {
        world.Services.Set(new SaveSystem(world.Services.DataFolder, world.Services.Log));
        PlayerSettings.Install(world);
        world.Services.Set(new GameSession());
        world.Services.Set(settings);
        world.Services.Set(library);
        world.Services.Set(new UsageAnalytics(world.Services.DataFolder, world.Services.Log));
        OnlinePlay.Install(world, settings);
        CardView.Install(world);
        GameKeys.Install(world);
        EconomyTemplates.Install(world, settings);
        foreach (var screen in Screens())
        {
            world.AddScreen(screen);
        }

        GameEconomy.Install(world);
        FaultRecovery.Install(world);
    }

    /// <summary>The build list: the opening screen first, then every other screen.</summary>
    public static IEnumerable<ScreenDefinition> Screens() => new ScreenDefinition[]
    {
        new OpeningScreen(),
        new CategorySelectionScreen(),
        new StoreScreen(),
        new InventoryScreen(),
        new GalleryScreen(),
        new OfflineScreen(),
        new LobbyDeciderScreen(),
        new RandomLobbyScreen(),
        new FriendLobbyScreen(),
        new OnlineScreen(),
    };

    /// <summary>Adds the game's sections to a state dump: the profile and the run-wide values.</summary>
    public static void AddDumpSections(TreeDump dump, World world)
    {
        var session = GameSession.Of(world);
        dump.AddSection("profile", () => session.Profile == null ? null : ProfileDump.Describe(session.Profile));
        dump.AddSection("run", () => RunDump.Describe(session));
    }
}
