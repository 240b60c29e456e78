using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Pictures of the interface by name, with a drawn stand-in when a picture is not in the data folder
/// yet, so a screen never shows the renderer's grey placeholder.
/// </summary>
public static class Art
{
    public const string HubBackground = "ImageResources/UI/BackgroundHub";
    public const string CoinIcon = "ImageResources/Icons/Coin";
    public const string GemIcon = "ImageResources/Icons/Gem";
    public const string GearIcon = "ImageResources/Icons/Settings";
    public const string LockIcon = "ImageResources/Icons/Lock";
    public const string TickIcon = "ImageResources/Icons/Tick";
    public const string StoreIcon = "ImageResources/Icons/Store";
    public const string InventoryIcon = "ImageResources/Icons/Inventory";
    public const string GalleryIcon = "ImageResources/Icons/Gallery";
    public const string BackIcon = "ImageResources/Icons/Back";
    public const string CardBack = "ImageResources/Backtemp1";

    /// <summary>The category art of a folder name ("Cars", "AirPlanes", "Bikes", "Football").</summary>
    public static string CategoryArt(string folderName) => "ImageResources/UI/Category" + folderName;

    /// <summary>The picture when its file exists, otherwise null.</summary>
    public static Picture? Find(World world, string path)
    {
        var picture = world.Resources.Picture(path);
        return world.Resources.PictureFile(picture) != null ? picture : null;
    }

    public static bool Exists(World world, string path) => Find(world, path) != null;

    /// <summary>The picture on the node, or a rounded fill of <paramref name="fallback"/> when it is missing.</summary>
    public static Image PictureOrFill(SceneNode node, World world, string path, Rgba fallback, float corner = Theme.Corner)
    {
        var picture = Find(world, path);
        return picture != null ? node.AddImage(picture) : node.AddFill(fallback, corner);
    }

    /// <summary>A coin: the coin icon, or a drawn gold disc.</summary>
    public static void Coin(SceneNode node, World world)
    {
        if (Find(world, CoinIcon) is { } picture)
        {
            node.AddImage(picture);
            return;
        }

        var size = node.Layout.Size.X;
        node.AddFill(Theme.GoldDark, size / 2);
        node.Child("Face", l => l.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f)).AddFill(Theme.Gold, size * 0.4f);
        node.Child("Shine", l => l.Stretch(size * 0.3f, size * 0.22f, size * 0.3f, size * 0.22f)).AddFill(Theme.GoldLight, size * 0.2f);
    }

    /// <summary>A gem: the gem icon, or a drawn turned square.</summary>
    public static void Gem(SceneNode node, World world)
    {
        if (Find(world, GemIcon) is { } picture)
        {
            node.AddImage(picture);
            return;
        }

        var size = node.Layout.Size.X;
        var body = node.Child("Body", l => l.Stretch(size * 0.15f, size * 0.15f, size * 0.15f, size * 0.15f));
        body.RotationZ = 45;
        body.AddFill(Theme.Sky, size * 0.08f);
        var shine = body.Child("Shine", l => l.Stretch(size * 0.12f, size * 0.12f, size * 0.35f, size * 0.35f));
        shine.AddFill(Theme.SkyLight, size * 0.05f);
    }

    /// <summary>A padlock: the lock icon, or a drawn body and shackle.</summary>
    public static void Lock(SceneNode node, World world)
    {
        if (Find(world, LockIcon) is { } picture)
        {
            node.AddImage(picture);
            return;
        }

        var size = node.Layout.Size.X;
        node.Child("Shackle", l => l.Anchored(0.5f, 0.3f, size * 0.56f, size * 0.5f)).AddFill(Theme.TextDim, size * 0.26f);
        node.Child("Hole", l => l.Anchored(0.5f, 0.36f, size * 0.32f, size * 0.4f)).AddFill(Theme.Night, size * 0.16f);
        node.Child("Body", l => l.Anchored(0.5f, 0.68f, size * 0.8f, size * 0.56f)).AddFill(Theme.Text, size * 0.1f);
        node.Child("Keyhole", l => l.Anchored(0.5f, 0.66f, size * 0.14f, size * 0.22f)).AddFill(Theme.Night, size * 0.07f);
    }

    /// <summary>A tick mark: the tick icon, or a drawn green disc with a light check.</summary>
    public static void Tick(SceneNode node, World world)
    {
        if (Find(world, TickIcon) is { } picture)
        {
            node.AddImage(picture);
            return;
        }

        var size = node.Layout.Size.X;
        node.AddFill(Theme.White, size / 2);
        node.Child("Disc", l => l.Stretch(size * 0.08f, size * 0.08f, size * 0.08f, size * 0.08f)).AddFill(Theme.Green, size * 0.42f);
        var shortArm = node.Child("Short", l => l.Anchored(0.36f, 0.58f, size * 0.14f, size * 0.34f));
        shortArm.RotationZ = -45;
        shortArm.AddFill(Theme.White, size * 0.07f);
        var longArm = node.Child("Long", l => l.Anchored(0.58f, 0.48f, size * 0.14f, size * 0.58f));
        longArm.RotationZ = 40;
        longArm.AddFill(Theme.White, size * 0.07f);
    }
}
