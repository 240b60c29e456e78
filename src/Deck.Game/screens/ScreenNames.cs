namespace Deck.Game.Screens;

/// <summary>The screens of the build list, in build order. Every load and comparison uses these exact names.</summary>
public static class ScreenNames
{
    public const string Opening = "MainMenu";
    public const string CategorySelection = "CategorySelection";
    public const string Store = "Store";
    public const string Inventory = "Inventory";
    public const string Gallery = "Gallery";
    public const string Offline = "Offline";
    public const string LobbyDecider = "LobbyDecider";
    public const string RandomLobby = "RandomLobby";
    public const string FriendLobby = "FriendLobby";
    public const string Online = "Online";

    public static readonly IReadOnlyList<string> BuildOrder =
    [
        Opening, CategorySelection, Store, Inventory, Gallery, Offline, LobbyDecider, RandomLobby, FriendLobby, Online,
    ];
}
