namespace Deck.Game.Match;

/// <summary>The captions of the lobby and online screens, stored shaped and reversed.</summary>
public static class LobbyTexts
{
    /// <summary>"connecting to the server..."</summary>
    public const string Connecting = "...ﺭﻭﺮﺳ ﻪﺑ ﻝﺎﺼﺗﺍ ﻝﺎﺣ ﺭﺩ";

    /// <summary>"you are not connected to the internet..."</summary>
    public const string NoInternet = "...ﯽﺘﺴﯿﻧ ﻞﺻﻭ ﺖﻧﺮﺘﻨﯾﺍ ﻪﺑ";

    /// <summary>"the connection to the server was lost"</summary>
    public const string ConnectionLost = "ﺪﺷ ﻊﻄﻗ ﺭﻭﺮﺳ ﺎﺑ ﻁﺎﺒﺗﺭﺍ";

    /// <summary>"preparing the game..."</summary>
    public const string Preparing = "...ىﺯﺎﺑ ﻥﺩﺮﻛ ﻩﺩﺎﻣﺁ";

    /// <summary>"the entered code is not valid"</summary>
    public const string CodeNotValid = "ﺖﺳﺍ ﺮﺒﺘﻌﻣﺎﻧ ىﺩﻭﺭﻭ ﺪﻛ";

    /// <summary>"invalid code"</summary>
    public const string InvalidCode = "ﺮﺒﺘﻌﻣﺎﻧ ﺪﻛ";

    public const string Title = "ﻒﯾﺮﺣ ﺏﺎﺨﺘﻧﺍ"; // "choose your opponent"
    public const string RandomOpponent = "ﯽﻓﺩﺎﺼﺗ ﻒﯾﺮﺣ"; // "random opponent"
    public const string WithFriend = "ﺖﺳﻭﺩ ﺎﺑ ىﺯﺎﺑ"; // "play with a friend"
    public const string Back = "ﺖﺸﮔﺯﺎﺑ"; // "back"
    public const string Search = "ﻒﯾﺮﺣ ىﻮﺠﺘﺴﺟ"; // "find an opponent"
    public const string Cancel = "ﻮﻐﻟ"; // "cancel"
    public const string Searching = "...ﻒﯾﺮﺣ ىﻮﺠﺘﺴﺟ ﻝﺎﺣ ﺭﺩ"; // "looking for an opponent..."
    public const string PlayOffline = "ﻦﯾﻼﻓﺁ ىﺯﺎﺑ"; // "play offline"
    public const string TryAgain = "ﻩﺭﺎﺑﻭﺩ ﺵﻼﺗ"; // "try again"
    public const string YourRoomCode = "ﺎﻤﺷ ﻕﺎﺗﺍ ﺪﻛ"; // "your room code"
    public const string SendCode = "ﺖﺳﺮﻔﺑ ﺖﺘﺳﻭﺩ ىﺍﺮﺑ ﺍﺭ ﺪﻛ ﻦﯾﺍ"; // "send this code to your friend"
    public const string TapToCopy = "ﺪﯿﻧﺰﺑ ﯽﭙﻛ ىﺍﺮﺑ"; // "tap to copy"
    public const string Copied = "ﺪﺷ ﯽﭙﻛ"; // "copied"
    public const string CreateRoom = "ﻕﺎﺗﺍ ﻦﺘﺧﺎﺳ"; // "open the room"
    public const string JoinByCode = "ﺪﻛ ﺎﺑ ﺩﻭﺭﻭ"; // "join with a code"
    public const string EnterCode = "ﻦﻛ ﺩﺭﺍﻭ ﺍﺭ ﺖﺘﺳﻭﺩ ﺪﻛ"; // "type your friend's code"
    public const string Join = "ﺩﻭﺭﻭ"; // "join"
    public const string WaitingForFriend = "...ﺖﺳﻭﺩ ﺭﺎﻈﺘﻧﺍ ﺭﺩ"; // "waiting for your friend..."
    public const string OnlineMatch = "ﻦﯾﻼﻧﺁ ىﺯﺎﺑ"; // "online match"
    public const string You = "ﺎﻤﺷ"; // "you"
    public const string Opponent = "ﻒﯾﺮﺣ"; // "opponent"
    public const string Exit = "ﺝﻭﺮﺧ"; // "exit"
    public const string OpponentFound = "ﺪﺷ ﺍﺪﯿﭘ ﻒﯾﺮﺣ"; // "opponent found"
    public const string PlayComputer = "ﺮﺗﻮﯿﭙﻣﺎﻛ ﺎﺑ ىﺯﺎﺑ"; // "play the computer"
    public const string YourTurn = "ﺎﻤﺷ ﺖﺑﻮﻧ"; // "your turn"
    public const string OpponentTurn = "ﻒﯾﺮﺣ ﺖﺑﻮﻧ"; // "the opponent's turn"
    public const string Dealing = "...ﺎﻫﺕﺭﺎﻛ ﺶﺨﭘ ﻝﺎﺣ ﺭﺩ"; // "dealing the cards..."
    public const string MatchWon = "ىﺪﺷ ﻩﺪﻧﺮﺑ"; // "you won"
    public const string MatchLost = "ﯽﺘﺧﺎﺑ"; // "you lost"
    public const string SearchingOneOfTwo = "۲ ﺯﺍ ۱ …ﻒﯾﺮﺣ ىﻮﺠﺘﺴﺟ ﻝﺎﺣ ﺭﺩ"; // "searching for an opponent… 1 of 2"
    public const string FoundTwoOfTwo = "۲ ﺯﺍ ۲ …ﺪﺷ ﺍﺪﯿﭘ ﻒﯾﺮﺣ"; // "opponent found… 2 of 2"
    public const string NoOpponentPlayingComputer = "ﺮﺗﻮﯿﭙﻣﺎﻛ ﺎﺑ ىﺯﺎﺑ ،ﺪﺸﻧ ﺍﺪﯿﭘ ﯽﻔﯾﺮﺣ"; // "no opponent found, playing the computer"
    public const string OpponentLeftSearchingAgain = "…ﻢﯿﻨﻛﯽﻣ ﻮﺠﺘﺴﺟ ﻩﺭﺎﺑﻭﺩ ،ﺩﺮﻛ ﮎﺮﺗ ﺍﺭ ىﺯﺎﺑ ﻒﯾﺮﺣ"; // "the opponent left, searching again…"
    public const string OpponentLeft = "ﺩﺮﻛ ﮎﺮﺗ ﺍﺭ ىﺯﺎﺑ ﻒﯾﺮﺣ"; // "the opponent left"
    public const string FriendLeft = "ﺩﺮﻛ ﮎﺮﺗ ﺍﺭ ىﺯﺎﺑ ﺖﺘﺳﻭﺩ"; // "your friend left"
    public const string FriendPickedOther = "ﻪﺘﺷﺍﺩﺮﺑ ﺍﺭ ىﺮﮕﯾﺩ ﻪﺘﺳﺩ ﺖﺘﺳﻭﺩ"; // "your friend picked another category"
    public const string YourFriend = "ﺖﺘﺳﻭﺩ"; // "your friend"
    public const string SameCategoryNeeded = "ﺪﯾﺭﺍﺩﺮﺑ ﻪﺘﺳﺩ ﮏﯾ ﻭﺩ ﺮﻫ ،ﻢﻫ ﺎﺑ ىﺯﺎﺑ ىﺍﺮﺑ"; // "to play together, both pick one category"
    public const string ChangeCategory = "ﻦﻛ ﺽﻮﻋ ﺍﺭ ﻪﺘﺳﺩ"; // "change the category"
    public const string LeaveRoom = "ﻕﺎﺗﺍ ﺯﺍ ﺝﻭﺮﺧ"; // "leave the room"

    /// <summary>"your friend: aeroplanes"; the name stands at the left, after the word read first.</summary>
    public static string FriendPicked(string category) => category + " :" + YourFriend;

    /// <summary>"you: cars".</summary>
    public static string YouPicked(string category) => category + " :" + You;
}
