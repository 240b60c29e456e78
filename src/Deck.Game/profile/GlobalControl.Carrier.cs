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
        if (Instance != null && Instance != this)
        {
            Node.SetActive(false);
            Node.Destroy();
            return;
        }

        if (Instance == this)
        {
            return;
        }

        Instance = this;
        World.KeepAcrossScreens(Node);
        if (Defaults != null)
        {
            ApplyDefaults(Defaults);
        }

        LoadPlayer();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The run's profile, found through its object the way every screen finds it.</summary>
    public static GlobalControl? Find(World world) => world.Find(CarrierName)?.Get<GlobalControl>();
}
