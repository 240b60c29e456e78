using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Cards;

namespace Deck.Game.Screens;

/// <summary>The hand panel template ("InventoryCanvas") and its card entry template ("CardEntry"): a button whose first child holds the asset name, a small card view and the tick mark.</summary>
public static class HandPanel
{
    public const string TemplateName = "InventoryCanvas";
    public const string EntryName = "CardEntry";
    public static readonly Vector2 EntrySize = new(225, 315);

    public static NodeTemplate Template(World world)
    {
        var entry = EntryTemplate(world);
        return new NodeTemplate(TemplateName, root =>
        {
            root.Layout.Stretch();
            root.AddGroup(alpha: 0f);
            root.Add(new TapsOnlyWhileOpen());
            root.Add(new HandSelectorHandler { button = entry });
            HandSelectorTutorial.AttachTo(root);
            HubLook.Panel(root, 48, world, dark: true);
            root.Child("Title", l => l.At(360, 26, 600, 90))
                .AddLabel("ﻦﯿﭽﺑ ﺍﺭ ﺩﻮﺧ ﺖﺳﺩ", Theme.BodySize, Theme.Gold, TextAlign.Right, bold: true); // "build your hand"
            var scroll = root.Child("Scroll", l => l.Stretch(18, 130, 18, 24));
            var view = scroll.Add(new ScrollView());
            var grid = scroll.Child("Cards").WithTag(HandSelectorHandler.SelectingCanvasTag);
            grid.Add(new ListLayout { Columns = 4, CellSize = EntrySize, Spacing = new Vector2(18, 24), PaddingTop = 10, PaddingBottom = 30 });
            view.Content = grid;
            var note = root.Child("EmptyNote", l => l.Stretch(40, 300, 40, 300));
            note.AddLabel("ﯼﺭﺍﺪﻧ ﯽﺗﺭﺎﮐ ﺯﻮﻨﻫ", Theme.HeadingSize, Theme.TextDim, bold: true); // "you have no cards yet"
            note.SetActive(false);
            root.Add(new EmptyListNote { Container = grid, Note = note });
        });
    }

    public static NodeTemplate EntryTemplate(World world) => new(EntryName, root =>
    {
        root.Layout.At(0, 0, EntrySize.X, EntrySize.Y);
        var selected = root.Add(new SelectedCard());
        root.AddButton("SelectedCard.addCard", selected.addCard);

        // The card's asset name; the first child, so a card view placed in the entry can read it.
        var name = root.Child("Name", l => l.At(0, 0, 10, 10));
        selected.Label = name.AddLabel("", 10, Rgba.Clear);

        // The card view reads the entry's label when it starts, once the panel has written the name.
        var card = CardView.Template(world, CardViewSize.Small).Build();
        root.Add(card);
        card.Scaled(EntrySize.X / CardView.BaseSize(CardViewSize.Small).X);

        var tick = root.Child("Checked");
        tick.Child("Cover").AddFill(Theme.Green.WithAlpha(0.18f), 16);
        tick.Child("TopEdge", l => l.At(-8, -8, EntrySize.X + 16, 10)).AddFill(Theme.Green, 5);
        tick.Child("BottomEdge", l => l.At(-8, EntrySize.Y - 2, EntrySize.X + 16, 10)).AddFill(Theme.Green, 5);
        tick.Child("LeftEdge", l => l.At(-8, -8, 10, EntrySize.Y + 16)).AddFill(Theme.Green, 5);
        tick.Child("RightEdge", l => l.At(EntrySize.X - 2, -8, 10, EntrySize.Y + 16)).AddFill(Theme.Green, 5);
        var mark = tick.Child("Mark", l => l.Anchored(1f, 0f, 84, 84, -26, 26));
        Art.Tick(mark, world);
        tick.SetActive(false);
        selected.Checked = tick;

        var missing = root.Child("Missing", l => l.Anchored(0.5f, 0.5f, EntrySize.X, 90));
        missing.AddFill(Theme.Red.WithAlpha(0.85f), 12);
        missing.Child("Text", l => l.Stretch(6, 0, 6, 0)).AddLabel("ﺪﺸﻧ ﺍﺪﯿﭘ ﺕﺭﺎﮐ", Theme.SmallSize * 0.8f, Theme.Text, bold: true); // "card not found"
        missing.SetActive(false);
        selected.MissingMark = missing;
    });
}
