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

    /// <summary>"the server could not be reached"</summary>
    public const string ServerUnreachable = "ﺩﻮﺒﻧ ﺱﺮﺘﺳﺩ ﺭﺩ ﺭﻭﺮﺳ";

    /// <summary>"preparing the game..."</summary>
    public const string Preparing = "...ﯼﺯﺎﺑ ﻥﺩﺮﮐ ﻩﺩﺎﻣﺁ";

    /// <summary>"the entered code is not valid"</summary>
    public const string CodeNotValid = "ﺖﺳﺍ ﺮﺒﺘﻌﻣﺎﻧ ﯼﺩﻭﺭﻭ ﺪﮐ";

    /// <summary>"invalid code"</summary>
    public const string InvalidCode = "ﺮﺒﺘﻌﻣﺎﻧ ﺪﮐ";

    public const string Title = "ﻒﯾﺮﺣ ﺏﺎﺨﺘﻧﺍ"; // "choose your opponent"
    public const string RandomOpponent = "ﯽﻓﺩﺎﺼﺗ ﻒﯾﺮﺣ"; // "random opponent"
    public const string WithFriend = "ﺖﺳﻭﺩ ﺎﺑ ﯼﺯﺎﺑ"; // "play with a friend"
    public const string Back = "ﺖﺸﮔﺯﺎﺑ"; // "back"
    public const string Search = "ﻒﯾﺮﺣ ﯼﻮﺠﺘﺴﺟ"; // "find an opponent"
    public const string Cancel = "ﻮﻐﻟ"; // "cancel"
    public const string Searching = "...ﻒﯾﺮﺣ ﯼﻮﺠﺘﺴﺟ ﻝﺎﺣ ﺭﺩ"; // "looking for an opponent..."
    public const string PlayOffline = "ﻦﯾﻼﻓﺁ ﯼﺯﺎﺑ"; // "play offline"
    public const string TryAgain = "ﻩﺭﺎﺑﻭﺩ ﺵﻼﺗ"; // "try again"
    public const string YourRoomCode = "ﺎﻤﺷ ﻕﺎﺗﺍ ﺪﮐ"; // "your room code"
    public const string SendCode = "ﺖﺳﺮﻔﺑ ﺖﺘﺳﻭﺩ ﯼﺍﺮﺑ ﺍﺭ ﺪﮐ ﻦﯾﺍ"; // "send this code to your friend"
    public const string TapToCopy = "ﺪﯿﻧﺰﺑ ﯽﭙﮐ ﯼﺍﺮﺑ"; // "tap to copy"
    public const string Copied = "ﺪﺷ ﯽﭙﮐ"; // "copied"
    public const string CreateRoom = "ﻕﺎﺗﺍ ﻦﺘﺧﺎﺳ"; // "open the room"
    public const string JoinByCode = "ﺪﮐ ﺎﺑ ﺩﻭﺭﻭ"; // "join with a code"
    public const string EnterCode = "ﻦﮐ ﺩﺭﺍﻭ ﺍﺭ ﺖﺘﺳﻭﺩ ﺪﮐ"; // "type your friend's code"
    public const string Join = "ﺩﻭﺭﻭ"; // "join"
    public const string WaitingForFriend = "...ﺖﺳﻭﺩ ﺭﺎﻈﺘﻧﺍ ﺭﺩ"; // "waiting for your friend..."
    public const string OnlineMatch = "ﻦﯾﻼﻧﺁ ﯼﺯﺎﺑ"; // "online match"
    public const string You = "ﺎﻤﺷ"; // "you"
    public const string Opponent = "ﻒﯾﺮﺣ"; // "opponent"
    public const string Exit = "ﺝﻭﺮﺧ"; // "exit"
    public const string OpponentFound = "ﺪﺷ ﺍﺪﯿﭘ ﻒﯾﺮﺣ"; // "opponent found"
    public const string PlayComputer = "ﺮﺗﻮﯿﭙﻣﺎﮐ ﺎﺑ ﯼﺯﺎﺑ"; // "play the computer"
    public const string YourTurn = "ﺎﻤﺷ ﺖﺑﻮﻧ"; // "your turn"
    public const string OpponentTurn = "ﻒﯾﺮﺣ ﺖﺑﻮﻧ"; // "the opponent's turn"
    public const string Dealing = "...ﺎﻫﺕﺭﺎﮐ ﺶﺨﭘ ﻝﺎﺣ ﺭﺩ"; // "dealing the cards..."
    public const string MatchWon = "ﯼﺪﺷ ﻩﺪﻧﺮﺑ"; // "you won"
    public const string MatchLost = "ﯽﺘﺧﺎﺑ"; // "you lost"
    public const string SearchingOneOfTwo = "۲ ﺯﺍ ۱ …ﻒﯾﺮﺣ ﯼﻮﺠﺘﺴﺟ ﻝﺎﺣ ﺭﺩ"; // "searching for an opponent… 1 of 2"
    public const string FoundTwoOfTwo = "۲ ﺯﺍ ۲ …ﺪﺷ ﺍﺪﯿﭘ ﻒﯾﺮﺣ"; // "opponent found… 2 of 2"
    public const string NoOpponentPlayingComputer = "ﺮﺗﻮﯿﭙﻣﺎﮐ ﺎﺑ ﯼﺯﺎﺑ ،ﺪﺸﻧ ﺍﺪﯿﭘ ﯽﻔﯾﺮﺣ"; // "no opponent found, playing the computer"
    public const string ServerUnreachablePlayingComputer = "ﺮﺗﻮﯿﭙﻣﺎﮐ ﺎﺑ ﯼﺯﺎﺑ ،ﺩﻮﺒﻧ ﺱﺮﺘﺳﺩ ﺭﺩ ﺭﻭﺮﺳ"; // "the server could not be reached, playing the computer"
    public const string NewRoomMade = "ﺪﺷ ﻪﺘﺧﺎﺳ ﯼﺍﻩﺯﺎﺗ ﻕﺎﺗﺍ ؛ﺩﻮﺒﻧ ﺪﮐ ﻦﯾﺍ ﺎﺑ ﯽﻗﺎﺗﺍ"; // "no room had this code; a new room was made"
    public const string FriendHerePreparing = "...ﯼﺯﺎﺑ ﻥﺩﺮﮐ ﻩﺩﺎﻣﺁ ،ﺪﻣﺁ ﺖﺘﺳﻭﺩ"; // "your friend is here, preparing the game..."
    public const string OpponentLeftSearchingAgain = "…ﻢﯿﻨﮐﯽﻣ ﻮﺠﺘﺴﺟ ﻩﺭﺎﺑﻭﺩ ،ﺩﺮﮐ ﮎﺮﺗ ﺍﺭ ﯼﺯﺎﺑ ﻒﯾﺮﺣ"; // "the opponent left, searching again…"
    public const string OpponentLeft = "ﺩﺮﮐ ﮎﺮﺗ ﺍﺭ ﯼﺯﺎﺑ ﻒﯾﺮﺣ"; // "the opponent left"
    public const string FriendLeft = "ﺩﺮﮐ ﮎﺮﺗ ﺍﺭ ﯼﺯﺎﺑ ﺖﺘﺳﻭﺩ"; // "your friend left"
    public const string FriendPickedOther = "ﻪﺘﺷﺍﺩﺮﺑ ﺍﺭ ﯼﺮﮕﯾﺩ ﻪﺘﺳﺩ ﺖﺘﺳﻭﺩ"; // "your friend picked another category"
    public const string YourFriend = "ﺖﺘﺳﻭﺩ"; // "your friend"
    public const string SameCategoryNeeded = "ﺪﯾﺭﺍﺩﺮﺑ ﻪﺘﺳﺩ ﮏﯾ ﻭﺩ ﺮﻫ ،ﻢﻫ ﺎﺑ ﯼﺯﺎﺑ ﯼﺍﺮﺑ"; // "to play together, both pick one category"
    public const string ChangeCategory = "ﻦﮐ ﺽﻮﻋ ﺍﺭ ﻪﺘﺳﺩ"; // "change the category"
    public const string LeaveRoom = "ﻕﺎﺗﺍ ﺯﺍ ﺝﻭﺮﺧ"; // "leave the room"

    /// <summary>"your friend: aeroplanes"; the name stands at the left, after the word read first.</summary>
    public static string FriendPicked(string category) => category + " :" + YourFriend;

    /// <summary>"you: cars".</summary>
    public static string YouPicked(string category) => category + " :" + You;
}
