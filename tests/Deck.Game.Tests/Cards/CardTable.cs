using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Cards;

/// <summary>
/// A bare table on a screen of a chosen name: the two play slots, each holding one card view with the
/// given record, and nothing else (no match controller, no profile). For the card view's own rules.
/// </summary>
internal sealed class CardTable
{
    private CardTable(World world, GameLog log)
    {
        World = world;
        Log = log;
    }

    public World World { get; }

    public GameLog Log { get; }

    public GameSession Session => GameSession.Of(World);

    public Deck.Game.Match.MatchState Offline => Session.Match.OfflineMatch;

    public Deck.Game.Match.MatchState Online => Session.Match.OnlineMatch;

    public CardDisplay Player => World.FindWithTag(CardDisplay.ActivePlayerTag)!.FirstChild!.Require<CardDisplay>();

    public CardDisplay Enemy => World.FindWithTag(CardDisplay.ActiveEnemyTag)!.FirstChild!.Require<CardDisplay>();

    public static CardTable On(string screen, Card player, Card enemy, IRandomSource? random = null) =>
        On(screen, (canvas, world) =>
        {
            var enemySlot = canvas.Child("EnemySlot", l => l.Anchored(0.5f, 0.25f, 500, 700)).WithTag(CardDisplay.ActiveEnemyTag);
            var playerSlot = canvas.Child("PlayerSlot", l => l.Anchored(0.5f, 0.7f, 500, 700)).WithTag(CardDisplay.ActivePlayerTag);
            CardView.Create(world, enemySlot).card = enemy;
            CardView.Create(world, playerSlot).card = player;

            // Both matches have exactly these two cards in play.
            var session = GameSession.Of(world);
            foreach (var match in new[] { session.Match.OfflineMatch, session.Match.OnlineMatch })
            {
                match.AddToPlayerPile(player);
                match.AddToOpponentPile(enemy);
                match.NextPair();
            }
        }, random);

    /// <summary>A screen of that name with whatever <paramref name="build"/> puts on its canvas.</summary>
    public static CardTable On(string screen, Action<SceneNode, World> build, IRandomSource? random = null)
    {
        var log = new GameLog(echoToConsole: false);
        var services = new Services(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "data")))
        {
            Random = random ?? new SeededRandom(5),
            Log = log,
        };
        services.Set(FixtureCards.Standard());
        services.Set(new GameSession());
        var world = new World(services);
        CardView.Install(world);
        world.AddScreen(new TableScreen(screen, build));
        world.LoadScreen(0);
        world.Step(1f / 60f);
        return new CardTable(world, log);
    }

    private sealed class TableScreen(string name, Action<SceneNode, World> build) : ScreenDefinition
    {
        public override string Name => name;

        public override void Build(SceneNode root, World world) => build(root.Child("Canvas"), world);
    }
}
