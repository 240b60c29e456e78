using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The pieces the lobby and online screens are drawn with: background, panels, buttons, the coin badge.</summary>
public static class LobbyLook
{
    public static Picture? Art(World world, string path)
    {
        var picture = world.Resources.Picture(path);
        // The lookup by path does not show whether the artwork exists, so the file is checked too;
        // null tells the caller to draw its fallback.
        return world.Resources.PictureFile(picture) != null ? picture : null;
    }

    public static void Background(SceneNode canvas, World world, string picture = "ImageResources/UI/BackgroundLobby")
    {
        canvas.AddFill(Theme.Night);
        if (Art(world, picture) is { } art)
        {
            canvas.Child("Background").AddImage(art);
            return;
        }

        // Without artwork, two large shapes stand in as glows over the night fill. Their last
        // argument is half their height, 750 of 1500 and 350 of 700, which rounds the ends fully.
        var glow = canvas.Child("Background");
        glow.Child("GlowTop", l => l.Anchored(0.5f, 0f, 1900, 1500)).AddFill(Theme.Deep.WithAlpha(0.9f), 750);
        glow.Child("GlowBottom", l => l.Anchored(0.5f, 1.05f, 1600, 700)).AddFill(Theme.Panel.WithAlpha(0.7f), 350);
    }

    public static SceneNode Panel(SceneNode parent, World world, string name, Action<RectLayout> layout, bool dark = false)
    {
        var panel = parent.Child(name, layout);
        if (Art(world, dark ? "ImageResources/UI/PanelDark" : "ImageResources/UI/Panel") is { } art)
        {
            var image = panel.AddImage(art);
            image.Slice = 56;
            image.SliceSize = HubLook.PanelRim;
        }
        else
        {
            panel.AddFill(dark ? Theme.Deep : Theme.PanelLight, 48);
            // Inset by 8 on each side, so the fill beneath shows as a rim; the smaller corner
            // value, 42 against 48, keeps the two outlines close to parallel.
            panel.Child("Body", l => l.Stretch(8, 8, 8, 8)).AddFill(Theme.Panel, 42);
        }

        return panel;
    }

    /// <summary>
    /// Lights a tab made with <see cref="Button"/> as the one whose page shows (gold), or as the other one (blue).
    /// </summary>
    public static void LightTab(World world, SceneNode? tab, bool lit)
    {
        // A missing tab, or a node without an image of its own, is left alone, so callers may pass
        // null.
        if (tab?.Get<Image>() is not { } face)
        {
            return;
        }

        // A tab made with artwork swaps its picture; one made from the fallback fill has no
        // picture and is recoloured instead. The colour also serves when the wanted picture has no
        // file.
        if (face.Picture != null && Art(world, "ImageResources/UI/" + (lit ? LitTab : UnlitTab)) is { } art)
        {
            face.Picture = art;
        }
        else
        {
            face.Color = lit ? Theme.Gold : Theme.Sky;
        }
    }

    /// <summary>The pictures of a lit and an unlit tab.</summary>
    public const string LitTab = "ButtonGold";

    public const string UnlitTab = "ButtonBlue";

    /// <summary>A raised button with a caption; the picture is one of "ButtonGreen", "ButtonBlue", ...</summary>
    public static SceneNode Button(SceneNode parent, World world, string name, Action<RectLayout> layout, string picture, Rgba fallback,
        string caption, string operation, Action handler, float textSize = Theme.HeadingSize)
    {
        var node = parent.Child(name, layout);
        // The face goes on the button's own node, not on a child, because LightTab looks for the
        // image there.
        if (Art(world, "ImageResources/UI/" + picture) is { } art)
        {
            node.AddImage(art).Slice = 48;
        }
        else
        {
            node.AddFill(fallback, 60);
        }

        node.Child("Caption", l => l.Stretch(10, 0, 10, 14)).AddLabel(caption, textSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        node.AddButton(operation, handler);
        return node;
    }

    /// <summary>The coin count at the top right; returns its label.</summary>
    public static Label CoinBadge(SceneNode canvas, World world)
    {
        var badge = canvas.Child("CoinBadge", l => l.At(700, 50, 330, 110));
        badge.AddFill(new Rgba(0.03f, 0.05f, 0.14f, 0.78f), 55);
        if (Art(world, "ImageResources/Icons/Coin") is { } coin)
        {
            badge.Child("Icon", l => l.At(12, 10, 90, 90)).AddImage(coin);
        }
        else
        {
            badge.Child("Icon", l => l.At(12, 10, 90, 90)).AddFill(Theme.Gold, 45);
        }

        // The label starts at 110, clear of the icon, which ends at 12 + 90 = 102. The "0" stands
        // until the owner of the returned label writes the real count, as LobbyManManager does
        // when it starts.
        var label = badge.Child("Coins", l => l.At(110, 0, 200, 110)).AddLabel("0", 56, Theme.GoldLight, TextAlign.Center, bold: true);
        label.Shadow = Theme.Shadow;
        return label;
    }

    public static Label Title(SceneNode canvas, string text, float y = 300)
    {
        var label = canvas.Child("Title", l => l.At(60, y, 960, 140)).AddLabel(text, Theme.TitleSize, Theme.Gold, bold: true);
        label.Shadow = Theme.Shadow;
        return label;
    }

    /// <summary>
    /// The top of a lobby screen: the canvas with the lobby background, its safe-area frame, the screen's
    /// behaviour on an object of its own, the coin badge and the title.
    /// </summary>
    public static (SceneNode Canvas, SceneNode Safe, Label Coins) Frame(SceneNode root, World world, string objectName, Behaviour behaviour, string title, float titleY)
    {
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        Background(canvas, world);
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);
        safe.Child(objectName, l => l.At(0, 0, 0, 0)).Add(behaviour);
        var coins = CoinBadge(safe, world);
        Title(safe, title, titleY);
        return (canvas, safe, coins);
    }

    /// <summary>
    /// The top of a lobby with rooms (random, friend): the multiplayer settings, the room controller, then the
    /// <see cref="Frame"/> with the lobby on an object named "Lobby".
    /// </summary>
    public static (SceneNode Canvas, SceneNode Safe, Label Coins) RoomFrame(SceneNode root, World world, RoomControl controller, LobbyControl lobby, string title, float titleY)
    {
        AddSettings(root, world);
        root.Child(RoomControl.ObjectName, l => l.At(0, 0, 0, 0)).Add(controller);
        return Frame(root, world, "Lobby", lobby, title, titleY);
    }

    /// <summary>The multiplayer settings object of the lobby screens (the first one lives on).</summary>
    public static void AddSettings(SceneNode root, World world)
    {
        var node = root.Child(MultiplayerSettings.ObjectName, l => l.At(0, 0, 0, 0));
        // The settings hold screen indices rather than names, so both names are looked up in this
        // world during the build.
        node.Add(new MultiplayerSettings { delayStart = true, maxPlayers = 2, MenuScene = world.ScreenIndex(ScreenNames.CategorySelection), OnlineScene = world.ScreenIndex(ScreenNames.Online) });
    }

    /// <summary>Three dots that pulse while something is on its way.</summary>
    public static void Spinner(SceneNode parent, string name, Action<RectLayout> layout)
    {
        var node = parent.Child(name, layout);
        for (var i = 0; i < 3; i++)
        {
            // The offsets come out as -80, 0 and 80, which centres the row on the parent.
            var dot = node.Child("Dot" + i, l => l.Anchored(0.5f, 0.5f, 44, 44, (i - 1) * 80, 0));
            dot.AddFill(Theme.Gold, 22);
            // Declared inside the loop so that each closure keeps its own value; reading i in the
            // lambda would give 3 for all the dots once the loop has ended.
            var phase = i * 0.33f;
            var pulse = dot.Add(new Deck.Engine.Effects.AnimationController());
            pulse.Idle = new Deck.Engine.Effects.AnimationClip("Pulse", 1.2f, (n, t) =>
            {
                // The scale swings between 0.6 and 1: a sum of 0 gives 0.6, 0.5 gives 1, and 1
                // gives 0.6 again. Phases of 0, 0.33 and 0.66 therefore spread the dots about a
                // third of a swing apart.
                var s = 0.6f + 0.4f * MathF.Abs(MathF.Sin((t + phase) * MathF.PI));
                n.Scale = new System.Numerics.Vector2(s, s);
            }, Loops: true);
        }
    }
}
