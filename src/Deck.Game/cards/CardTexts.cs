namespace Deck.Game.Cards;

/// <summary>The fixed stat labels and units the card view writes for cars and aeroplanes, row 1 first.</summary>
public static class CardTexts
{
    public static readonly IReadOnlyList<string> CarLabels =
    [
        "ﺭﺪﻨﻠﯿﺳ", // cylinders
        "ﺭﻮﺗﻮﻣ ﻢﺠﺣ", // engine displacement
        "ﻥﺯﻭ", // weight
        "ﺖﻋﺮﺳ ﻦﯾﺮﺘﺸﯿﺑ", // top speed
        "ﺏﺎﺘﺷ", // acceleration time
    ];

    public static readonly IReadOnlyList<string> CarUnits = ["cyl", "cc", "Kg", "Km/h", "Sec"];

    public static readonly IReadOnlyList<string> PlaneLabels =
    [
        "ﺖﻋﺮﺳ ﻦﯾﺮﺘﺸﯿﺑ", // top speed
        "ﺭﻮﺗﻮﻣ ﺕﺭﺪﻗ", // engine power
        "ﻥﺯﻭ", // weight
        "ﺯﺍﻭﺮﭘ ﻒﻘﺳ", // flight ceiling
        "ﻝﺎﺑ ﻝﻮﻃ", // wing length
    ];

    public static readonly IReadOnlyList<string> PlaneUnits = ["Km/h", "Hp", "Kg", "ft", "m"];

    public const string CarBack = "ImageResources/Backtemp1";
    public const string PlaneBack = "ImageResources/Backtemp2";

    /// <summary>Choose a stat: the hint of the card tutorial.</summary>
    public const string ChooseHint = "ﻦﮐ ﺏﺎﺨﺘﻧﺍ ﺍﺭ ﯽﮔﮋﯾﻭ ﮏﯾ"; // choose a stat
}
