using Deck.Engine.Scene;

namespace Deck.Game.Profile;

/// <summary>
/// The profile as a behaviour of the long-lived "GlobalWatcher" object: the first profile to become
/// active is the run's profile, keeps its object across screens and loads the save file once; any later
/// one is discarded at once together with its object.
/// </summary>
public partial class GlobalControl : Behaviour
{
    public const string CarrierName = "GlobalWatcher";

    /// <summary>The profile's initial values; set with the screen, from the game's settings.</summary>
    public ProfileDefaults? Defaults { get; set; }

    protected override void OnActivating()
    {
        var session = GameSession.Of(World);
        if (session.Profile != null && session.Profile != this)
        {
            Node.SetActive(false);
            Node.Destroy();
            return;
        }

        if (session.Profile == this)
        {
            return;
        }

        session.Profile = this;
        World.KeepAcrossScreens(Node);
        if (Defaults != null)
        {
            ApplyDefaults(Defaults);
        }

        LoadPlayer();
    }

    protected override void OnDestroyed()
    {
        if (Node.World?.Services.Find<GameSession>() is { } session && session.Profile == this)
        {
            session.Profile = null;
        }
    }

    /// <summary>The run's profile, found through its object the way every screen finds it.</summary>
    public static GlobalControl? Find(World world) => world.Find(CarrierName)?.Get<GlobalControl>();
}
