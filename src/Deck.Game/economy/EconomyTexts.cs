namespace Deck.Game.Economy;

/// <summary>The Persian captions of the store, inventory, gallery, star bar and video, stored shaped and reversed.</summary>
public static class EconomyTexts
{
    /// <summary>"duplicate": the keep caption of a card the player owns already.</summary>
    public const string Duplicate = "ﯼﺭﺍﺮﮑﺗ";

    public const string RewardVideo = "ﻩﺰﯾﺎﺟ ﯼﻮﯾﺪﯾﻭ"; // reward video
    public const string Advert = "ﻎﯿﻠﺒﺗ"; // advert
    public const string Close = "ﻦﺘﺴﺑ"; // close
    public const string Seconds = "ﻪﯿﻧﺎﺛ"; // seconds
    public const string UntilVideoEnds = "ﻮﯾﺪﯾﻭ ﻥﺎﯾﺎﭘ ﺎﺗ"; // until the video ends
    public const string Store = "ﻩﺎﮕﺷﻭﺮﻓ"; // store
    public const string MyCards = "ﻦﻣ ﯼﺎﻫﺕﺭﺎﮐ"; // my cards
    public const string Gallery = "ﯼﺮﻟﺎﮔ"; // gallery
    public const string Home = "ﻪﻧﺎﺧ"; // home
    public const string Keep = "ﺭﺍﺩ ﻪﮕﻧ"; // keep
    public const string Sell = "ﺵﻭﺮﻔﺑ"; // sell
    public const string BackpackFull = "ﺪﯾﺮﺨﺑ ﺮﺘﺸﯿﺑ ﯼﺎﺟ :ﺖﺳﺍ ﺮﭘ ﯽﺘﺸﭘ ﻪﻟﻮﮐ"; // the backpack is full: buy more room
    public const string TooLow = "ﺖﺳﺍ ﻡﺯﻻ ﺕﺭﺎﮐ ﻩﺩ ﺯﺍ ﺶﯿﺑ ﺵﻭﺮﻓ ﯼﺍﺮﺑ"; // more than ten cards are needed to sell
    public const string CartFull = "ﺵﻭﺮﻔﺑ ﺎﯾ ﺭﺍﺩ ﻪﮕﻧ ﺍﺭ ﺶﯾﺎﻫﺕﺭﺎﮐ :ﺖﺳﺍ ﺮﭘ ﺪﺒﺳ"; // the cart is full: keep or sell its cards
    public const string Bronze = "ﺰﻧﺮﺑ"; // bronze
    public const string Silver = "ﻩﺮﻘﻧ"; // silver
    public const string Gold = "ﻼﻃ"; // gold
    public const string Cars = "ﺎﻫﻦﯿﺷﺎﻣ"; // cars
    public const string Planes = "ﺎﻫﺎﻤﯿﭘﺍﻮﻫ"; // aeroplanes
    public const string Bikes = "ﺎﻫﺭﻮﺗﻮﻣ"; // motorbikes
    public const string Footballers = "ﺎﻫﺖﺴﯿﻟﺎﺒﺗﻮﻓ"; // footballers
    public const string ComingSoon = "ﯼﺩﻭﺯ ﻪﺑ"; // coming soon
    public const string WaitingCards = "ﺮﻈﺘﻨﻣ ﯼﺎﻫﺕﺭﺎﮐ"; // cards waiting (in the cart)
    public const string MoreRoom = "ﺮﺘﺸﯿﺑ ﯼﺎﺟ"; // more room
    public const string FreeCoins = "ﻥﺎﮕﯾﺍﺭ ﻪﮑﺳ"; // free coins
    public const string FreeStar = "ﻥﺎﮕﯾﺍﺭ ﻩﺭﺎﺘﺳ"; // free star
    public const string NewCards = "ﺪﯾﺪﺟ ﯼﺎﻫﺕﺭﺎﮐ"; // new cards
    public const string CardPacks = "ﺕﺭﺎﮐ ﯼﺎﻫﻪﺘﺴﺑ"; // card packs
    public const string MaximumSize = "ﻩﺯﺍﺪﻧﺍ ﻦﯾﺮﺘﺸﯿﺑ"; // largest size
    public const string NoOfferNow = "ﺖﺴﯿﻧ ﯼﺩﺎﻬﻨﺸﯿﭘ ﻼﻌﻓ"; // no offer for now
    public const string Continue = "ﻪﻣﺍﺩﺍ"; // continue
    public const string Prize = "ﻩﺰﯾﺎﺟ"; // prize
    public const string TapToSeeAll = "ﻥﺰﺑ ﻪﻤﻫ ﻥﺪﯾﺩ ﯼﺍﺮﺑ"; // tap to see them all
    public const string TapToOpen = "ﻥﺰﺑ ﻥﺩﺮﮐ ﺯﺎﺑ ﯼﺍﺮﺑ"; // tap to open
}
