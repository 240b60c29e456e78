/*
 * Builds the random lobby's controls once, with the panel's parts inactive, and leaves it to
 * RandomLobby to switch between them. Its start-up shows the connecting block, or the offline
 * notice with its two buttons when there is no internet. Once connected it moves on to the
 * searching block, and the no-opponent notice replaces that before a computer match. Build hands
 * each node to the lobby's fields, so a node left unassigned would stay hidden without an error.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The "RandomLobby" screen: connecting, then searching with a cancel button, or the offline notice with
/// the offline and reload buttons; the room controller takes over once a room is found.
/// </summary>
public sealed class RandomLobbyScreen : ScreenDefinition
{
    public override string Name => ScreenNames.RandomLobby;

    public override void Build(SceneNode root, World world)
    {
        var controller = new RandomRoom();
        var lobby = new RandomLobby();
        (var canvas, var safe, lobby.Coins) = LobbyLook.RoomFrame(root, world, controller, lobby, LobbyTexts.RandomOpponent, 420);

        var panel = LobbyLook.Panel(safe, world, "SearchPanel", l => l.Anchored(0.5f, 0.5f, 900, 860, 0, 80), dark: true);

        // Same box, spinner and button place as the searching block below, so the switch from
        // connecting to searching does not make the panel jump.
        var start = panel.Child("StartButton", l => l.At(60, 180, 780, 640)).Inactive();
        LobbyLook.Spinner(start, "Spinner", l => l.At(0, 20, 780, 120));
        start.Child("Caption", l => l.At(0, 170, 780, 120)).AddLabel(LobbyTexts.Connecting, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        LobbyLook.Button(start, world, "CancelConnectButton", l => l.At(170, 420, 440, 170), "ButtonRed", Theme.Red,
            LobbyTexts.Cancel, "RandomLobby.BackToChoice", lobby.BackToChoice);
        lobby.StartButton = start;

        // Connecting starts a search by itself, so this button stays up only after a cancelled
        // search, to begin another.
        lobby.battleButton = LobbyLook.Button(panel, world, "BattleButton", l => l.At(90, 300, 720, 210), "ButtonGreen", Theme.Green,
            LobbyTexts.Search, "RandomLobby.OnBattleButtonClicked", lobby.OnBattleButtonClicked).Inactive();

        // While searching, one line says how far it got ("searching for an opponent… 1 of 2"), never the room's name.
        var cancel = panel.Child("Searching", l => l.At(60, 180, 780, 640)).Inactive();
        LobbyLook.Spinner(cancel, "Spinner", l => l.At(0, 20, 780, 120));
        var caption = cancel.Child("Caption", l => l.At(0, 170, 780, 200)).AddLabel(LobbyTexts.Searching, Theme.HeadingSize, Theme.Text, bold: true);
        caption.Shadow = Theme.Shadow;
        caption.Wrap = true;
        caption.Node.Add(new SearchCaption());
        LobbyLook.Button(cancel, world, "CancelButton", l => l.At(170, 420, 440, 170), "ButtonRed", Theme.Red,
            LobbyTexts.Cancel, "RandomLobby.OnCancelButtonClicked", lobby.OnCancelButtonClicked);
        // The whole block, not just its button: IsSearching reads whether this node is active, and
        // RandomRoom leaves a room it enters while it is not.
        lobby.cancelButton = cancel;

        var noOpponent = panel.Child("NoOpponent", l => l.At(60, 180, 780, 500)).Inactive();
        LobbyLook.Spinner(noOpponent, "Spinner", l => l.At(0, 20, 780, 120));
        // ShowNoOpponent finds this label by the name "Caption" and rewrites it when the server
        // was not reached; renamed, it would keep this text.
        var notice = noOpponent.Child("Caption", l => l.At(0, 170, 780, 240)).AddLabel(LobbyTexts.NoOpponentPlayingComputer, Theme.HeadingSize, Theme.Orange, bold: true);
        notice.Shadow = Theme.Shadow;
        notice.Wrap = true;
        lobby.NoOpponentNotice = noOpponent;

        var offline = panel.Child("Offlini", l => l.At(40, 180, 820, 200)).Inactive();
        offline.Child("Caption").AddLabel(LobbyTexts.NoInternet, Theme.HeadingSize, Theme.Orange, bold: true).Shadow = Theme.Shadow;
        lobby.Offlini = offline;
        lobby.OfflineButton = LobbyLook.Button(panel, world, "OfflineButton", l => l.At(90, 420, 720, 180), "ButtonOrange", Theme.Orange,
            LobbyTexts.PlayComputer, "RandomRoom.GoOffline", controller.GoOffline).Inactive();
        lobby.ReloadSceneButton = LobbyLook.Button(panel, world, "ReloadSceneButton", l => l.At(190, 640, 520, 160), "ButtonBlue", Theme.Sky,
            LobbyTexts.TryAgain, "RandomRoom.ReloadScene", controller.ReloadScene, Theme.BodySize).Inactive();

        // Sits outside the panel and is never hidden by the lobby, so the player can still go back
        // while the no-opponent notice counts down.
        LobbyLook.Button(safe, world, "BackButton", l => l.At(280, 2050, 520, 160), "ButtonGrey", Theme.PanelLight,
            LobbyTexts.Back, "RandomLobby.BackToChoice", lobby.BackToChoice, Theme.BodySize);

        var fader = SceneFader.AddTo(canvas);
        controller.sceneFader = fader;
    }
}
