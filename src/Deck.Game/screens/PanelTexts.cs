namespace Deck.Game.Screens;

/// <summary>The Persian captions of the confirm panel, what a confirmed action did and the settings panel, stored shaped and reversed.</summary>
public static class PanelTexts
{
    public const string No = "ﻪﻧ"; // no
    public const string Buy = "ﺮﺨﺑ"; // buy
    public const string Unlock = "ﻦﮐ ﺯﺎﺑ"; // unlock
    public const string SellSilver = "؟ﯽﺷﻭﺮﻔﺑ ﺍﺭ ﻩﺮﻘﻧ ﺕﺭﺎﮐ ﻦﯾﺍ"; // sell this silver card?
    public const string SellGold = "؟ﯽﺷﻭﺮﻔﺑ ﺍﺭ ﻼﻃ ﺕﺭﺎﮐ ﻦﯾﺍ"; // sell this gold card?
    public const string BuyRoom = "؟ﯼﺮﺨﺑ ﯽﺘﺸﭘﻪﻟﻮﮐ ﺭﺩ ﺮﺘﺸﯿﺑ ﯼﺎﺟ"; // buy more room in the backpack?
    public const string UnlockPlanes = "؟ﯽﻨﮐ ﺯﺎﺑ ﺍﺭ ﺎﻫﺎﻤﯿﭘﺍﻮﻫ"; // unlock the aeroplanes?
    public const string Coins = "ﻪﮑﺳ"; // coins
    public const string WentToMyCards = "ﺖﻓﺭ ﻦﻣ ﯼﺎﻫﺕﺭﺎﮐ ﻪﺑ"; // went to my cards
    public const string Settings = "ﺕﺎﻤﯿﻈﻨﺗ"; // settings
    public const string Music = "ﯽﻘﯿﺳﻮﻣ"; // music
    public const string Sound = "ﺍﺪﺻ"; // sound
    public const string On = "ﻦﺷﻭﺭ"; // on
    public const string Off = "ﺵﻮﻣﺎﺧ"; // off
    public const string CoinCode = "ﻪﮑﺳ ﺪﮐ"; // coin code
}
