using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// A new player's first look at the category screen: the store, inventory and gallery links are dimmed
/// and disabled for the visit, and the category overlay points at the cars.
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

    private static void Dim(SceneNode? link)
    {
        if (link == null)
        {
            return;
        }

        var group = link.Get<OpacityGroup>() ?? link.Add(new OpacityGroup());
        group.Alpha = DimmedOpacity;
        if (link.Get<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }
}
