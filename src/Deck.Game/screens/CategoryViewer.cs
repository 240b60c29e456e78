using Deck.Engine.Hosting;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>The controller of the category selection screen (the hub).</summary>
public partial class CategoryViewer : Behaviour
{
    /// <summary>True while a category is open and its hand panel is shown.</summary>
    public static bool show;

    /// <summary>The open category's folder name, "Nothing" after one was closed; kept across screens.</summary>
    public static string? SelectedCategory;

    static CategoryViewer()
    {
        RunWideState.Register(() =>
        {
            show = false;
            SelectedCategory = null;
        });
    }
}
