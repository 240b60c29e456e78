namespace Deck.Game.Economy;

/// <summary>The Persian captions of the store, inventory, gallery, star bar and video, stored shaped and reversed.</summary>
public static class EconomyTexts
{
    /// <summary>"duplicate": the keep caption of a card the player owns already.</summary>
    public const string Duplicate = "ىﺭﺍﺮﻜﺗ";

    public const string RewardVideo = "ﻩﺰﯾﺎﺟ ىﻮﯾﺪﯾﻭ"; // reward video
    public const string Advert = "ﻎﯿﻠﺒﺗ"; // advert
    public const string Close = "ﻦﺘﺴﺑ"; // close
    public const string Seconds = "ﻪﯿﻧﺎﺛ"; // seconds
    public const string UntilVideoEnds = "ﻮﯾﺪﯾﻭ ﻥﺎﯾﺎﭘ ﺎﺗ"; // until the video ends
    public const string Store = "ﻩﺎﮕﺷﻭﺮﻓ"; // store
    public const string MyCards = "ﻦﻣ ىﺎﻫﺕﺭﺎﻛ"; // my cards
    public const string Gallery = "ىﺮﻟﺎﮔ"; // gallery
    public const string Home = "ﻪﻧﺎﺧ"; // home
    public const string Keep = "ﺭﺍﺩ ﻪﮕﻧ"; // keep
    public const string Sell = "ﺵﻭﺮﻔﺑ"; // sell
    public const string BackpackFull = "ﺪﯾﺮﺨﺑ ﺮﺘﺸﯿﺑ ىﺎﺟ :ﺖﺳﺍ ﺮﭘ ﯽﺘﺸﭘ ﻪﻟﻮﻛ"; // the backpack is full: buy more room
    public const string TooLow = "ﺖﺳﺍ ﻡﺯﻻ ﺕﺭﺎﻛ ﻩﺩ ﺯﺍ ﺶﯿﺑ ﺵﻭﺮﻓ ىﺍﺮﺑ"; // more than ten cards are needed to sell
    public const string CartFull = "ﺵﻭﺮﻔﺑ ﺎﯾ ﺭﺍﺩ ﻪﮕﻧ ﺍﺭ ﺶﯾﺎﻫﺕﺭﺎﻛ :ﺖﺳﺍ ﺮﭘ ﺪﺒﺳ"; // the cart is full: keep or sell its cards
    public const string Bronze = "ﺰﻧﺮﺑ"; // bronze
    public const string Silver = "ﻩﺮﻘﻧ"; // silver
    public const string Gold = "ﻼﻃ"; // gold
    public const string Cars = "ﺎﻫﻦﯿﺷﺎﻣ"; // cars
    public const string Planes = "ﺎﻫﺎﻤﯿﭘﺍﻮﻫ"; // aeroplanes
    public const string Bikes = "ﺎﻫﺭﻮﺗﻮﻣ"; // motorbikes
    public const string Footballers = "ﺎﻫﺖﺴﯿﻟﺎﺒﺗﻮﻓ"; // footballers
    public const string ComingSoon = "ىﺩﻭﺯ ﻪﺑ"; // coming soon
    public const string WaitingCards = "ﺮﻈﺘﻨﻣ ىﺎﻫﺕﺭﺎﻛ"; // cards waiting (in the cart)
    public const string MoreRoom = "ﺮﺘﺸﯿﺑ ىﺎﺟ"; // more room
    public const string FreeCoins = "ﻥﺎﮕﯾﺍﺭ ﻪﻜﺳ"; // free coins
    public const string FreeStar = "ﻥﺎﮕﯾﺍﺭ ﻩﺭﺎﺘﺳ"; // free star
    public const string NewCards = "ﺪﯾﺪﺟ ىﺎﻫﺕﺭﺎﻛ"; // new cards
    public const string CardPacks = "ﺕﺭﺎﻛ ىﺎﻫﻪﺘﺴﺑ"; // card packs
    public const string MaximumSize = "ﻩﺯﺍﺪﻧﺍ ﻦﯾﺮﺘﺸﯿﺑ"; // largest size
    public const string NoOfferNow = "ﺖﺴﯿﻧ ىﺩﺎﻬﻨﺸﯿﭘ ﻼﻌﻓ"; // no offer for now
    public const string Continue = "ﻪﻣﺍﺩﺍ"; // continue
    public const string Prize = "ﻩﺰﯾﺎﺟ"; // prize
    public const string TapToSeeAll = "ﻥﺰﺑ ﻪﻤﻫ ﻥﺪﯾﺩ ىﺍﺮﺑ"; // tap to see them all
    public const string TapToOpen = "ﻥﺰﺑ ﻥﺩﺮﻛ ﺯﺎﺑ ىﺍﺮﺑ"; // tap to open
}
