/*
 * Switches the economy screens between four card categories. The public methods Car, Bike,
 * Football and Plane differ only in the arguments they pass to Choose, which does the work: one
 * chosen picture and three not-chosen ones, in the fixed order car, bike, football, plane.
 * OnActivating has to run first, because Choose compares the screen name stored there to decide
 * whether the cart list is switched too.
 */
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The category tab switcher: points the scrolling views at the chosen category's containers and gives
/// the four tabs their chosen and not-chosen pictures. Showing the containers is the screen's business.
/// </summary>
public sealed class SelectedCategory : Behaviour
{
    public Picture? selectCar;
    public Picture? DeselectCar;
    public Picture? selectBike;
    public Picture? DeselectBike;
    public Picture? selectFootball;
    public Picture? DeselectFootball;
    public Picture? selectPlane;
    public Picture? DeselectPlane;
    public Picture? selectItem;
    public Picture? DeselectItem;
    public SceneNode? CarCatButton;
    public SceneNode? BikeCatButton;
    public SceneNode? FootballCatButton;
    public SceneNode? PlaneCatButton;
    public ScrollView? myScrollRect;
    public ScrollView? myCartScrollRect;
    public SceneNode? CarContent;
    public SceneNode? BikeContent;
    public SceneNode? FootballContent;
    public SceneNode? PlaneContent;
    public SceneNode? CarCartContent;
    public SceneNode? BikeCartContent;
    public SceneNode? FootballCartContent;
    public SceneNode? PlaneCartContent;
    public string scene = "";

    /// <summary>
    /// Without a world the name falls back to an empty string.
    /// </summary>
    protected override void OnActivating() => scene = Node.World?.CurrentScreenName ?? "";

    public void Car() => Choose(CarContent, CarCartContent, selectCar, DeselectBike, DeselectFootball, DeselectPlane);

    public void Bike() => Choose(BikeContent, BikeCartContent, DeselectCar, selectBike, DeselectFootball, DeselectPlane);

    public void Football() => Choose(FootballContent, FootballCartContent, DeselectCar, DeselectBike, selectFootball, DeselectPlane);

    public void Plane() => Choose(PlaneContent, PlaneCartContent, DeselectCar, DeselectBike, DeselectFootball, selectPlane);

    /// <summary>
    /// For Bike the pictures arrive as DeselectCar, selectBike, DeselectFootball, DeselectPlane, so
    /// every call repaints all four tabs and no earlier choice stays lit.
    /// </summary>
    private void Choose(SceneNode? content, SceneNode? cartContent, Picture? car, Picture? bike, Picture? football, Picture? plane)
    {
        if (myScrollRect != null)
        {
            myScrollRect.Content = content;
        }

        // The cart view is switched on the inventory screen only; elsewhere cartContent is
        // ignored.
        if (scene == ScreenNames.Inventory && myCartScrollRect != null)
        {
            myCartScrollRect.Content = cartContent;
        }

        SetPicture(CarCatButton, car);
        SetPicture(BikeCatButton, bike);
        SetPicture(FootballCatButton, football);
        SetPicture(PlaneCatButton, plane);
    }

    /// <summary>
    /// A missing tab, image or picture leaves that tab as it was.
    /// </summary>
    private static void SetPicture(SceneNode? tab, Picture? picture)
    {
        if (tab?.Get<Image>() is { } image && picture != null)
        {
            image.Picture = picture;
        }
    }
}
