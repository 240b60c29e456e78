/*
 * Builds the node tree of the friend lobby once and wires it to two objects made at the start of
 * Build: a FriendRoom as room controller and a FriendLobby that answers nearly all the taps. Nodes
 * and labels that must change later are stored in fields of the lobby, so the order within each
 * section is to create a node, fill it, then hand it over. The tabs, both pages, the category
 * panel, the waiting text and the retry button start hidden, which leaves the connection message
 * and the back button on view.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The "FriendLobby" screen: the connection message, then two pages, one showing the generated room code
/// large with the button that opens the room, one with the code input and the join button.
/// </summary>
public sealed class FriendLobbyScreen : ScreenDefinition
{
    /// <summary>
    /// FriendRoom.LobbyScreen returns the same constant, so the controller and this screen must
    /// keep agreeing on it.
    /// </summary>
    public override string Name => ScreenNames.FriendLobby;

    public override void Build(SceneNode root, World world)
    {
        var controller = new FriendRoom();
        var lobby = new FriendLobby();
        (var canvas, var safe, lobby.Coins) = LobbyLook.RoomFrame(root, world, controller, lobby, LobbyTexts.WithFriend, 300);

        // The message covers y 820 to 1120, inside the area of the pages (700 to 1700), so the two
        // are not meant to be seen together.
        var message = safe.Child("PublicMessage", l => l.At(60, 820, 960, 300));
        LobbyLook.Spinner(message, "Spinner", l => l.At(0, 0, 960, 120));
        message.Child("Caption", l => l.At(0, 140, 960, 140)).AddLabel(LobbyTexts.Connecting, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        lobby.publicMessage = message;

        // The two pages lie on top of each other; the tabs bring one to the front.
        var createTab = LobbyLook.Button(safe, world, "CreateTab", l => l.At(560, 520, 440, 150), "ButtonGold", Theme.Gold,
            LobbyTexts.CreateRoom, "FriendLobby.CreatePage", lobby.CreatePage, Theme.BodySize);
        var joinTab = LobbyLook.Button(safe, world, "JoinTab", l => l.At(80, 520, 440, 150), "ButtonBlue", Theme.Sky,
            LobbyTexts.JoinByCode, "FriendLobby.JoinPage", lobby.JoinPage, Theme.BodySize);
        lobby.CreateTab = createTab;
        lobby.JoinTab = joinTab;
        // An empty holder for both tabs: switching this one node shows or hides the pair. It sits
        // at the origin of the tabs' first parent, so their offsets mean the same place after the
        // move.
        lobby.RoomNameText = safe.Child("Tabs", l => l.At(0, 0, 0, 0));
        createTab.SetParent(lobby.RoomNameText);
        joinTab.SetParent(lobby.RoomNameText);
        lobby.RoomNameText.SetActive(false);

        // The tabs end at y 670 (520 + 150), which leaves a gap of 30 above the pages.
        var pages = safe.Child("Pages", l => l.At(60, 700, 960, 1000));
        var join = Page(pages, world, "Join");
        join.Child("Caption", l => l.At(40, 60, 880, 110)).AddLabel(LobbyTexts.EnterCode, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        var input = join.Child("Input", l => l.At(110, 230, 740, 200));
        input.AddFill(Theme.White, 40);
        input.Child("Inner", l => l.Stretch(8, 8, 8, 8)).AddFill(Theme.Night, 34);
        // The typed text and the placeholder get the same insets, so one takes the place of the
        // other without a shift.
        var typed = input.Child("Text", l => l.Stretch(20, 0, 20, 0)).AddLabel("", 110, Theme.GoldLight, bold: true);
        var hint = input.Child("Placeholder", l => l.Stretch(20, 0, 20, 0)).AddLabel("-------", 110, Theme.TextDim);
        var field = input.Add(new TextInput { MaxLength = 16, TextLabel = typed, Placeholder = hint });
        field.Submitted += _ => lobby.JoinRoom(); // Enter in the field joins, as the join button does
        // The button and the TextInput share this node, so a tap anywhere on the box focuses the
        // field. The field is looked up at the tap, and nothing happens if it is gone.
        input.AddButton("FriendLobby.FocusInput", () => input.Get<TextInput>()?.Focus());
        lobby.Input = input;
        lobby.InputFieldText = typed;
        LobbyLook.Button(join, world, "JoinButton", l => l.At(220, 500, 520, 190), "ButtonGreen", Theme.Green,
            LobbyTexts.Join, "FriendLobby.JoinRoom", lobby.JoinRoom);
        lobby.Join = join;

        var create = Page(pages, world, "Create");
        create.Child("Caption", l => l.At(40, 60, 880, 110)).AddLabel(LobbyTexts.YourRoomCode, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        var codePlate = create.Child("CodePlate", l => l.At(80, 200, 800, 240));
        codePlate.AddFill(Theme.Gold, 44);
        codePlate.Child("Inner", l => l.Stretch(8, 8, 8, 8)).AddFill(Theme.Night, 38);
        var code = codePlate.Child("GeneratedRoom", l => l.Stretch(10, 0, 10, 0)).AddLabel("", 150, Theme.GoldLight, bold: true);
        code.Shadow = Theme.Shadow;
        lobby.GeneratedRoom = code;
        // The button is on the plate itself, so the whole plate copies the code, not just its
        // text.
        codePlate.AddButton("FriendLobby.CopyCode", lobby.CopyCode);
        var copied = codePlate.Child("Copied", l => l.At(250, -40, 300, 70)).Inactive();
        copied.AddFill(Theme.Green, 35);
        copied.Child("Caption").AddLabel(LobbyTexts.Copied, Theme.SmallSize, Theme.Text, bold: true);
        lobby.CopiedHint = copied;
        create.Child("Hint", l => l.At(40, 455, 880, 80)).AddLabel(LobbyTexts.SendCode, Theme.BodySize, Theme.TextDim);
        create.Child("CopyHint", l => l.At(40, 530, 880, 60)).AddLabel(LobbyTexts.TapToCopy, Theme.SmallSize * 1.1f, Theme.SkyLight);
        LobbyLook.Button(create, world, "CreateButton", l => l.At(180, 600, 600, 190), "ButtonGreen", Theme.Green,
            LobbyTexts.CreateRoom, "FriendLobby.CreateRoom", lobby.CreateRoom);
        lobby.Create = create;
        // Both pages are hidden only after they are filled; Page returns them active, and without
        // these two calls they would cover the connection message.
        join.SetActive(false);
        create.SetActive(false);

        // The friend picked another category: this panel lies over the tabs and pages until one of them changes or leaves.
        var check = safe.Child("PickCheck", l => l.At(60, 520, 960, 1180)).Inactive();
        // The clear fill draws nothing but takes the taps, so the tabs and pages beneath cannot be
        // used while the panel is up. The panel spans y 520 to 1700, from the top of the tabs to
        // the bottom of the pages.
        check.AddFill(Rgba.Clear, catchesTaps: true);
        check.Child("Shade", l => l.Stretch(14, 14, 14, 14)).AddFill(Theme.Night, 44, catchesTaps: false);
        LobbyLook.Panel(check, world, "Frame", l => l.Stretch(), dark: true);
        check.Child("Caption", l => l.At(40, 70, 880, 110)).AddLabel(LobbyTexts.FriendPickedOther, Theme.HeadingSize, Theme.GoldLight, bold: true).Shadow = Theme.Shadow;
        // FriendRoom.OnPick calls ShowPicksDiffer with the friend's category name first and this
        // player's second; an own category without a known name arrives as an empty text.
        lobby.FriendPickText = check.Child("FriendPick", l => l.At(40, 230, 880, 90)).AddLabel("", Theme.HeadingSize, Theme.Text, bold: true);
        lobby.FriendPickText.Shadow = Theme.Shadow;
        lobby.OwnPickText = check.Child("OwnPick", l => l.At(40, 330, 880, 90)).AddLabel("", Theme.BodySize, Theme.Text);
        check.Child("Hint", l => l.At(40, 460, 880, 90)).AddLabel(LobbyTexts.SameCategoryNeeded, Theme.BodySize, Theme.SkyLight);
        LobbyLook.Button(check, world, "ChangeCategoryButton", l => l.At(180, 620, 600, 190), "ButtonGreen", Theme.Green,
            LobbyTexts.ChangeCategory, "FriendLobby.ChangeCategory", lobby.ChangeCategory, Theme.BodySize);
        LobbyLook.Button(check, world, "LeaveRoomButton", l => l.At(180, 860, 600, 170), "ButtonGrey", Theme.PanelLight,
            LobbyTexts.LeaveRoom, "FriendLobby.LeaveFriendRoom", lobby.LeaveFriendRoom, Theme.BodySize);
        // While the stated picks differ, FriendRoom.MayBegin stays false however long the wait:
        // its 3 second allowance counts only when the friend has said nothing.
        lobby.PickCheck = check;

        var wait = safe.Child("WaitText", l => l.At(60, 1720, 960, 220)).Inactive();
        wait.Child("Caption", l => l.At(0, 0, 960, 110)).AddLabel(LobbyTexts.WaitingForFriend, Theme.HeadingSize, Theme.GoldLight, bold: true).Shadow = Theme.Shadow;
        // RoomStatusCaption sits on the label's own node, and the lobby is handed only the parent,
        // so hiding that hides the caption and status together.
        wait.Child("Status", l => l.At(0, 120, 960, 90)).AddLabel("", Theme.BodySize, Theme.Text).Node.Add(new RoomStatusCaption());
        lobby.WaitText = wait;

        // Unlike the other buttons here, this one calls the controller, not the lobby.
        lobby.ReloadSceneButton = LobbyLook.Button(safe, world, "ReloadSceneButton", l => l.At(280, 1200, 520, 170), "ButtonBlue", Theme.Sky,
            LobbyTexts.TryAgain, "FriendRoom.ReloadScene", controller.ReloadScene, Theme.BodySize).Inactive();
        LobbyLook.Button(safe, world, "BackButton", l => l.At(280, 2050, 520, 160), "ButtonGrey", Theme.PanelLight,
            LobbyTexts.Back, "FriendLobby.goPlay", lobby.goPlay, Theme.BodySize);

        // The lobby and the controller get the same fader. It hangs on the canvas, not on the safe
        // area that holds the rest.
        var fader = SceneFader.AddTo(canvas);
        lobby.sceneFader = fader;
        controller.sceneFader = fader;
    }

    /// <summary>A page of the two: opaque and catching taps, so the page below neither shows through nor answers.</summary>
    private static SceneNode Page(SceneNode pages, World world, string name)
    {
        var page = pages.Child(name);
        page.AddFill(Rgba.Clear, catchesTaps: true);
        // The shade sits inside the frame's rim: the frame picture's edge is clear, and a shade as large
        // as the page showed dark corners around it.
        page.Child("Shade", l => l.Stretch(14, 14, 14, 14)).AddFill(Theme.Night, 44, catchesTaps: false);
        // The frame is added after the shade, and callers add their contents after both.
        LobbyLook.Panel(page, world, "Frame", l => l.Stretch(), dark: true);
        return page;
    }
}
