using Deck.Engine.Scene;
using Deck.Game.Screens.Analytics;

namespace Deck.Game.Screens;

/// <summary>Opens the usage-analytics session of the run, with crash reports and verbose logging.</summary>
public sealed class AnalyticsStart : Behaviour
{
    /// <summary>The application key issued by the analytics service; the game's setting when left empty.</summary>
    public string ANALYTICS_API_KEY = "";

    /// <summary>The session this component started, if its key was accepted.</summary>
    public AnalyticsSession? Session { get; private set; }

    public static AnalyticsStart AttachTo(SceneNode node) => node.Get<AnalyticsStart>() ?? node.Add(new AnalyticsStart());

    protected override void OnStart()
    {
        var key = ANALYTICS_API_KEY.Length > 0 ? ANALYTICS_API_KEY : World.Services.Find<GameSettings>()?.AnalyticsApiKey;
        var service = World.Services.Find<UsageAnalytics>();
        if (service == null)
        {
            service = new UsageAnalytics(World.Services.DataFolder, World.Services.Log);
            World.Services.Set(service);
        }

        Session = service.NewSession()
            .WithCrashReporting(true)
            .WithLogging(true)
            .WithLogLevel(AnalyticsLogLevel.Verbose)
            .BuildAndStart(key);
    }
}
