using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// A new player's first look at the category screen: the store, inventory and gallery links are dimmed
/// and disabled while the tutorial runs, and the category overlay points at the cars. Skipping the
/// tutorial brings the links back at once.
/// </summary>
public sealed class CategoryTutorial : Behaviour
{
    public const float DimmedOpacity = 0.4f;

    public SceneNode? StoreButton;
    public SceneNode? InventoryButton;
    public SceneNode? GalleryButton;
    public SceneNode? GlobalWatcher;
    public NodeTemplate CategoryTutorialShow = TutorialTemplates.Category;
    public SceneNode? Canvas;

    // The links as they were before the dimming, to give them back when the tutorial ends on this screen.
    private readonly List<(OpacityGroup Group, float Alpha, Button? Button, bool Interactable)> _dimmed = new();

    /// <summary>Puts the category tutorial on a screen's canvas, with the three link buttons it dims.</summary>
    public static CategoryTutorial AttachTo(SceneNode canvas, SceneNode? storeButton, SceneNode? inventoryButton, SceneNode? galleryButton) =>
        canvas.Add(new CategoryTutorial
        {
            Canvas = canvas,
            StoreButton = storeButton,
            InventoryButton = inventoryButton,
            GalleryButton = galleryButton,
        });

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        if (TutorialSteps.Profile(GlobalWatcher) is not { FirstTime: true })
        {
            return;
        }

        foreach (var link in new[] { StoreButton, InventoryButton, GalleryButton })
        {
            Dim(link);
        }

        TutorialSteps.Place(World, CategoryTutorialShow, Canvas ?? Node);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (_dimmed.Count > 0 && TutorialSteps.Profile(GlobalWatcher) is not { FirstTime: true })
        {
            foreach (var (group, alpha, button, interactable) in _dimmed)
            {
                group.Alpha = alpha;
                if (button != null)
                {
                    button.Interactable = interactable;
                }
            }

            _dimmed.Clear();
        }
    }

    private void Dim(SceneNode? link)
    {
        if (link == null)
        {
            return;
        }

        var group = link.Get<OpacityGroup>() ?? link.Add(new OpacityGroup());
        var button = link.Get<Button>();
        _dimmed.Add((group, group.Alpha, button, button?.Interactable ?? false));
        group.Alpha = DimmedOpacity;
        if (button != null)
        {
            button.Interactable = false;
        }
    }
}
