using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>The shared look of the store, inventory and gallery: background, top bar, bottom links, tabs, buttons and notices.</summary>
internal static class EconomyLook
{
    public const float TopBarHeight = 200;
    public const float NavHeight = 210;
    public const float TabWidth = 240;

    public static void Background(SceneNode canvas, World world, string picture)
    {
        canvas.AddFill(Theme.Night);
        if (Art.Find(world, "ImageResources/UI/" + picture) is { } art)
        {
            canvas.Child("Background").AddImage(art);
        }
        else
        {
            HubLook.Background(canvas.Child("Background"), world);
        }
    }

    /// <summary>The top bar: coin counter (its icon named "CoinImage", where flying coins land), gem counter and the screen title.</summary>
    public static (Label Coins, Label Gems) TopBar(SceneNode canvas, World world, string title)
    {
        var bar = canvas.Child("TopBar", l => l.At(0, 0, 1080, TopBarHeight));
        Art.PictureOrFill(bar, world, "ImageResources/UI/TopBar", Theme.Deep.WithAlpha(0.85f), corner: 0);

        var coins = bar.Child("CoinViewer", l => l.At(36, 48, 340, 104));
        coins.AddFill(Theme.Night.WithAlpha(0.55f), 52);
        Art.Coin(coins.Child("CoinImage", l => l.At(-6, -8, 120, 120)), world);
        var coinLabel = coins.Child("Amount", l => l.At(120, 0, 200, 104)).AddLabel("0", Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);

        var gems = bar.Child("GemViewer", l => l.At(410, 48, 280, 104));
        gems.AddFill(Theme.Night.WithAlpha(0.55f), 52);
        Art.Gem(gems.Child("GemIcon", l => l.At(-4, -6, 116, 116)), world);
        var gemLabel = gems.Child("Amount", l => l.At(120, 0, 150, 104)).AddLabel("0", Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);

        bar.Child("Title", l => l.At(700, 40, 345, 120))
            .AddLabel(title, Theme.HeadingSize, Theme.Gold, TextAlign.Right, bold: true).Shadow = Theme.Shadow;
        return (coinLabel, gemLabel);
    }

    /// <summary>The bottom bar of links, in the hub's style: raised buttons with an icon and a caption; the current screen's is gold and inert.</summary>
    public static void NavBar(SceneNode canvas, World world, string current, params (string Screen, string Icon, string Caption, string Operation, Action Go)[] links)
    {
        var bar = canvas.Child("NavBar", l =>
        {
            l.AnchorMin = new Vector2(0, 1);
            l.AnchorMax = new Vector2(1, 1);
            l.OffsetMin = new Vector2(0, -NavHeight);
            l.OffsetMax = Vector2.Zero;
        });
        bar.AddFill(Theme.Night.WithAlpha(0.55f));

        // Whatever order a screen lists them in, they stand in the one order of every bar.
        links = links.OrderBy(link => NavOrder.ToList().FindIndex(o => o.Screen == link.Screen)).ToArray();
        for (var i = 0; i < links.Length; i++)
        {
            var (screen, icon, caption, operation, go) = links[i];
            var link = NavLink(bar, world, screen + "Link", i, links.Length, "ImageResources/Icons/" + icon, caption, screen == current);
            if (screen != current)
            {
                link.AddButton(operation, go);
            }
        }
    }

    /// <summary>
    /// The bottom bar's links in reading order, the same on every screen: home, my cards, store, gallery.
    /// Persian reads from the right, so the first stands on the right.
    /// </summary>
    public static readonly IReadOnlyList<(string Screen, string Icon, string Caption)> NavOrder =
    [
        (ScreenNames.CategorySelection, "Home", EconomyTexts.Home),
        (ScreenNames.Inventory, "Inventory", EconomyTexts.MyCards),
        (ScreenNames.Store, "Store", EconomyTexts.Store),
        (ScreenNames.Gallery, "Gallery", EconomyTexts.Gallery),
    ];

    /// <summary>One link of a bottom bar: link <paramref name="index"/> of <paramref name="count"/> in reading order, the current screen in gold.</summary>
    public static SceneNode NavLink(SceneNode bar, World world, string name, int index, int count, string icon, string caption, bool isCurrent)
    {
        var width = 1040f / count;
        var column = count - 1 - index;
        var link = bar.Child(name, l => l.At(20 + column * width + 8, 16, width - 16, 176));
        HubLook.Button(link, world, isCurrent ? "ButtonGold" : "ButtonPurple", isCurrent ? Theme.Gold : Theme.Purple, Theme.Deep, 50);
        var iconNode = link.Child("Icon", l => l.Anchored(0.5f, 0, 96, 96, 0, 58));
        if (Art.Find(world, icon) is { } picture)
        {
            iconNode.AddImage(picture);
        }

        link.Child("Caption", l => l.At(0, 98, width - 16, 60)).AddLabel(caption, Theme.SmallSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        return link;
    }

    /// <summary>A raised button with a caption and, when given, an icon left of it.</summary>
    public static SceneNode Button(SceneNode parent, World world, string name, Action<RectLayout> layout, string picture, Rgba face, string caption, float size = Theme.BodySize, string? icon = null)
    {
        var node = parent.Child(name, layout);
        HubLook.Button(node, world, picture, face, Darker(face));
        var captionNode = node.Child("Caption", l => l.Stretch(icon == null ? 10 : 90, 0, 10, 14));
        captionNode.AddLabel(caption, size, Theme.Text, bold: true).Shadow = Theme.Shadow;
        if (icon != null)
        {
            var h = node.Layout.Size.Y;
            var iconNode = node.Child("Icon", l => l.At(18, (h - 14) / 2 - h * 0.32f, h * 0.64f, h * 0.64f));
            IconInto(iconNode, world, icon);
        }

        return node;
    }

    public static void IconInto(SceneNode node, World world, string icon)
    {
        switch (icon)
        {
            case "Coin": Art.Coin(node, world); break;
            case "Gem": Art.Gem(node, world); break;
            case "Lock": Art.Lock(node, world); break;
            default:
                if (Art.Find(world, "ImageResources/Icons/" + icon) is { } picture)
                {
                    node.AddImage(picture);
                }
                else
                {
                    node.AddFill(Theme.Gold, node.Layout.Size.X / 2);
                }

                break;
        }
    }

    public static Rgba Darker(Rgba colour) => new(colour.R * 0.62f, colour.G * 0.62f, colour.B * 0.62f, colour.A);

    /// <summary>A notice pill that stays invisible (opacity 0) until its fades run; it never takes taps.</summary>
    public static SceneNode Notice(SceneNode parent, string name, Action<RectLayout> layout, string text, Rgba colour, float size = Theme.SmallSize)
    {
        var node = parent.Child(name, layout);
        node.AddGroup(0, interactable: false, blocksInput: false);
        node.AddFill(colour, 30, catchesTaps: false);
        node.Child("Text").AddLabel(text, size, Theme.Text, bold: true).Shadow = Theme.Shadow;
        return node;
    }

    /// <summary>
    /// The notice of a full cart: it stays until the player closes it (its button, or a tap beside it) or
    /// takes its way to more room, the cart's cards on My cards (kept or sold there, they leave the cart).
    /// Its operations are "<paramref name="owner"/>.closeCartFull" and "<paramref name="owner"/>.cartFullToCards".
    /// </summary>
    public static SceneNode CartFullPanel(SceneNode parent, World world, string name, string owner, Action close, Action toCards)
    {
        var notice = parent.Child(name);
        notice.AddGroup(0, interactable: false, blocksInput: false);
        notice.AddFill(Theme.Dim, catchesTaps: true);
        notice.AddButton(owner + ".closeCartFull", close);
        var panel = notice.Child("Panel", l => l.Anchored(0.5f, 0.5f, 880, 620));
        HubLook.Panel(panel, 48, world, dark: true);
        panel.AddButton(owner + ".cartFullPanel", () => { });
        if (Art.Find(world, "ImageResources/Icons/Cart") is { } cart)
        {
            panel.Child("Icon", l => l.Anchored(0.5f, 0, 150, 150, 0, 110)).AddImage(cart).CatchesTaps = false;
        }

        var text = panel.Child("Text", l => l.At(60, 200, 760, 170)).AddLabel(EconomyTexts.CartFull, Theme.BodySize, Theme.Text, bold: true);
        text.Wrap = true;
        text.Shadow = Theme.Shadow;
        var cards = Button(panel, world, "CartFullToCards", l => l.At(460, 410, 360, 150), "ButtonGreen", Theme.Green, EconomyTexts.MyCards, Theme.BodySize);
        cards.AddButton(owner + ".cartFullToCards", toCards);
        var shut = Button(panel, world, "CartFullClose", l => l.At(60, 410, 360, 150), "ButtonBlue", Theme.Sky, EconomyTexts.Close, Theme.BodySize);
        shut.AddButton(owner + ".closeCartFull", close);
        return notice;
    }

    /// <summary>A category tab: its icon and caption on a pill; a lock overlay for the categories that start locked.</summary>
    public static (SceneNode Tab, Button Button, SceneNode? Lock) Tab(SceneNode parent, World world, string name, float x, float y, string icon, string caption, string operation, Action handler, bool lockable)
    {
        // Tabs read from the right: x is the distance from the row's right edge.
        var tab = parent.Child(name, l => l.At(parent.Layout.Size.X - x - TabWidth, y, TabWidth, 150));
        tab.AddFill(Theme.Panel.WithAlpha(0.9f), 34);
        var iconNode = tab.Child("Icon", l => l.Anchored(0.5f, 0.38f, 84, 84));
        IconInto(iconNode, world, icon);
        var button = tab.AddButton(operation, handler);
        SceneNode? lockNode = null;
        if (lockable)
        {
            button.Interactable = false;
            lockNode = tab.Child(name + "Lock");
            lockNode.AddFill(new Rgba(0.03f, 0.05f, 0.15f, 0.62f), 34, catchesTaps: false);
            Art.Lock(lockNode.Child("Icon", l => l.Anchored(0.5f, 0.45f, 80, 80)), world);
        }

        // Over the lock's shade, so a locked category still says what it is in type that reads.
        tab.Child("Caption", l => l.Anchored(0.5f, 0.82f, 236, 44)).AddLabel(caption, Theme.SmallSize * 0.9f, Theme.Text, bold: true);
        return (tab, button, lockNode);
    }

    /// <summary>Lights the chosen tab and dims the others.</summary>
    public static void LightTab(IEnumerable<SceneNode> tabs, SceneNode chosen)
    {
        foreach (var tab in tabs)
        {
            if (tab.Get<Image>() is { } image)
            {
                image.Color = tab == chosen ? Theme.Gold : Theme.Panel.WithAlpha(0.9f);
            }

            if (tab.FindChild("Caption")?.Get<Label>() is { } caption)
            {
                caption.Color = tab == chosen ? Theme.Night : Theme.Text;
            }
        }
    }

    /// <summary>A soft round light: a few faint discs, largest first, so the edge fades instead of showing a rim.</summary>
    public static void Glow(SceneNode parent, float anchorY, float size, Rgba colour)
    {
        var glow = parent.Child("Glow", l => l.Anchored(0.5f, anchorY, size, size));
        for (var i = 0; i < 4; i++)
        {
            var d = size * (1f - i * 0.22f);
            glow.Child("Ring" + i, l => l.Anchored(0.5f, 0.5f, d, d)).AddFill(colour.WithAlpha(0.045f), d / 2, catchesTaps: false);
        }
    }
}
