using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>The shared pieces of the menus' look: backgrounds, raised buttons, panels and small icons.</summary>
public static class HubLook
{
    /// <summary>How wide a panel picture's rounded rim is drawn, in canvas units, whatever the panel's size.</summary>
    public const float PanelRim = 110;

    /// <summary>The menu background: the hub picture, or a night sky of soft glows.</summary>
    public static void Background(SceneNode canvas, World world)
    {
        canvas.AddFill(Theme.Night);
        if (Art.Find(world, Art.HubBackground) is { } picture)
        {
            canvas.Child("Background").AddImage(picture);
            return;
        }

        var background = canvas.Child("Background");
        background.Child("GlowTop", l => l.Anchored(0.5f, 0f, 1900, 1500)).AddFill(Theme.Deep.WithAlpha(0.9f), 750);
        background.Child("GlowLeft", l => l.Anchored(0f, 0.55f, 1100, 1100)).AddFill(Theme.Purple.WithAlpha(0.12f), 550);
        background.Child("GlowRight", l => l.Anchored(1f, 0.8f, 1200, 1200)).AddFill(Theme.Sky.WithAlpha(0.10f), 600);
        background.Child("GlowBottom", l => l.Anchored(0.5f, 1.05f, 1600, 700)).AddFill(Theme.Panel.WithAlpha(0.7f), 350);
    }

    /// <summary>A raised button: a darker base with a lighter face above it, and a soft shine.</summary>
    public static Image PillButton(SceneNode node, Rgba face, Rgba shade, float corner = 60)
    {
        var baseImage = node.AddFill(shade, corner);
        node.Child("Face", l => l.Stretch(0, 0, 0, 12)).AddFill(face, corner);
        node.Child("Shine", l => l.Band(0.06f, 0.36f, corner * 0.6f)).AddFill(Theme.White.WithAlpha(0.16f), corner * 0.5f);
        return baseImage;
    }

    /// <summary>
    /// A raised button from the interface pictures ("ButtonGreen", "ButtonGold", ...), stretched by its
    /// nine-slice border; drawn with fills when the picture is missing. Captions go above the lip.
    /// </summary>
    public static Image Button(SceneNode node, World world, string picture, Rgba face, Rgba shade, float corner = 60)
    {
        if (Art.Find(world, "ImageResources/UI/" + picture) is { } art)
        {
            var image = node.AddImage(art);
            image.Slice = 48;
            return image;
        }

        return PillButton(node, face, shade, corner);
    }

    /// <summary>A framed panel: the panel picture stretched by its border, or a light rim around a dark body.</summary>
    public static void Panel(SceneNode node, float corner = 48, World? world = null, bool dark = false)
    {
        if (world != null && Art.Find(world, dark ? "ImageResources/UI/PanelDark" : "ImageResources/UI/Panel") is { } art)
        {
            var image = node.AddImage(art);
            image.Slice = 56;
            image.SliceSize = PanelRim;
            return;
        }

        node.AddFill(Theme.PanelLight, corner);
        node.Child("Body", l => l.Stretch(6, 6, 6, 6)).AddFill(Theme.Deep, corner - 6);
    }

    /// <summary>A small round settings button: the gear icon, or a drawn disc with a hub.</summary>
    public static void Gear(SceneNode node, World world)
    {
        var size = node.Layout.Size.X;
        node.AddFill(Theme.Panel.WithAlpha(0.8f), size / 2);
        if (Art.Find(world, Art.GearIcon) is { } picture)
        {
            node.Child("Icon", l => l.Stretch(size * 0.18f, size * 0.18f, size * 0.18f, size * 0.18f)).AddImage(picture);
            return;
        }

        for (var i = 0; i < 4; i++)
        {
            var tooth = node.Child("Tooth" + i, l => l.Anchored(0.5f, 0.5f, size * 0.16f, size * 0.68f));
            tooth.RotationZ = i * 45;
            tooth.AddFill(Theme.TextDim, size * 0.05f);
        }

        node.Child("Ring", l => l.Anchored(0.5f, 0.5f, size * 0.48f, size * 0.48f)).AddFill(Theme.TextDim, size * 0.24f);
        node.Child("Hub", l => l.Anchored(0.5f, 0.5f, size * 0.2f, size * 0.2f)).AddFill(Theme.Panel, size * 0.1f);
    }
}
