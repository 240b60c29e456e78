/*
 * Defines the footballer cards as literal rows, each turned by a factory into a CardRow whose art
 * is a PlayerArt instead of the vehicles' kind. The generator reads the table and insists on that
 * pairing: the type "Football" with any other art is an error. The position constants supply the
 * second title line, so they are checked and shaped like any other Persian title.
 */
namespace Deck.CardData;

/// <summary>
/// Footballers: invented people (no real players), with pace, shooting, passing, dribbling and
/// defence on 1–99. Title lines: the name, then the position.
/// </summary>
internal static class Players
{
    /// <summary>
    /// The positions are plain text in logical order; letters already in their shaped forms are
    /// rejected by the generator's text check. Changing one changes the record of each player who
    /// uses it.
    /// </summary>
    private const string Forward = "مهاجم";
    private const string Midfielder = "هافبک";
    private const string Defender = "مدافع";
    /// <summary>
    /// The word holds an invisible zero-width non-joiner between its two parts, which is easily
    /// lost when the text is retyped.
    /// </summary>
    private const string Goalkeeper = "دروازه‌بان";
    private const string Winger = "وینگر";

    /// <summary>
    /// Five floats are followed by five strings in a row, so the compiler cannot notice a shirt
    /// colour passed as shorts or a hair colour passed as skin. The floats follow the stat names:
    /// pace, shooting, passing, dribbling, defence. Stats are floats only to fit CardRow.
    /// </summary>
    private static CardRow Player(string tier, string asset, string name, string position,
        float pace, float shooting, float passing, float dribbling, float defence,
        string skin, string hair, string shirt, string shorts, string hairStyle, bool beard, int number) =>
        new(tier, asset, name, position, [pace, shooting, passing, dribbling, defence],
            new PlayerArt(skin, hair, shirt, shorts, hairStyle, beard, number));

    /// <summary>
    /// Two players clash when both shirt colour and hair style agree, whatever their skin, hair
    /// colour, shorts, beard or number. "#1565C0 short" is taken by the first row, so another
    /// player in that shirt needs a different hair style. Shirt numbers may repeat: 9 appears in
    /// both Bronze and Gold. Rows are grouped by tier for reading only, since the generator goes by
    /// each row's own tier value.
    /// </summary>
    public static readonly Category Table = new("Football", "Football",
        ["سرعت", "شوت", "پاس", "دریبل", "دفاع"],
        [
            Player("Bronze", "Player_Arash_Kianpour", "آرش کیان‌پور", Forward, 68, 64, 55, 62, 30, "#D9A47A", "#2B1B10", "#1565C0", "#FFFFFF", "short", false, 9),
            Player("Bronze", "Player_Teodor_Malvik", "تئودور مالویک", Defender, 58, 35, 52, 48, 66, "#F2C9A0", "#D8B25A", "#C62828", "#212121", "long", false, 4),
            Player("Bronze", "Player_Kofi_Adjeman", "کوفی آجمان", Midfielder, 66, 55, 63, 60, 54, "#6B4226", "#1B1B1B", "#F9A825", "#1B5E20", "curly", false, 8),
            Player("Bronze", "Player_Bardia_Shahrokhi", "بردیا شاهرخی", Goalkeeper, 45, 20, 48, 30, 64, "#C68E5F", "#3E2723", "#00897B", "#004D40", "short", true, 1),
            Player("Bronze", "Player_Yuto_Harakawa", "یوتو هاراکاوا", Winger, 72, 56, 58, 66, 32, "#E8C39E", "#111111", "#283593", "#FFFFFF", "mohawk", false, 11),
            Player("Bronze", "Player_Samir_Delavari", "سمیر دلاوری", Defender, 60, 38, 50, 45, 67, "#B07A4F", "#1A1A1A", "#6A1B9A", "#FFFFFF", "bald", true, 5),
            Player("Bronze", "Player_Luca_Ferrandini", "لوکا فراندینی", Midfielder, 61, 58, 66, 62, 50, "#EBC8A4", "#5D4037", "#2E7D32", "#FFFFFF", "ponytail", false, 6),

            Player("Silver", "Player_Kaveh_Mehrayin", "کاوه مهرآیین", Forward, 79, 76, 66, 75, 38, "#CF9D74", "#2B1B10", "#D32F2F", "#FFFFFF", "short", true, 10),
            Player("Silver", "Player_Sven_Holmgaard", "سون هولمگارد", Defender, 70, 45, 64, 58, 78, "#F5D0B5", "#E0C070", "#1976D2", "#0D47A1", "long", true, 3),
            Player("Silver", "Player_Rafael_Quintaro", "رافائل کینتارو", Midfielder, 73, 70, 78, 76, 60, "#A8754B", "#140C08", "#FBC02D", "#1565C0", "curly", false, 14),
            Player("Silver", "Player_Pouya_Niksersht", "پویا نیک‌سرشت", Goalkeeper, 50, 25, 60, 35, 77, "#D4A276", "#3B2A20", "#F57C00", "#212121", "short", false, 12),
            Player("Silver", "Player_Malik_Osebre", "مالیک اوسبره", Winger, 85, 70, 68, 78, 35, "#5A3A22", "#0E0E0E", "#00838F", "#FFFFFF", "mohawk", false, 7),
            Player("Silver", "Player_Emile_Dufresnay", "امیل دوفرنه", Midfielder, 70, 68, 77, 74, 62, "#EFD2B6", "#7B5B3A", "#4A148C", "#FFFFFF", "ponytail", false, 17),
            Player("Silver", "Player_Nima_Azargoon", "نیما آذرگون", Defender, 72, 48, 66, 60, 79, "#C89366", "#221611", "#388E3C", "#1B5E20", "bald", false, 2),

            Player("Gold", "Player_Siavash_Baharloo", "سیاوش بهارلو", Forward, 89, 90, 78, 87, 40, "#D1A07A", "#1E140E", "#B71C1C", "#111111", "short", true, 9),
            Player("Gold", "Player_Nikolai_Vorontsin", "نیکلای ورونتسین", Defender, 78, 55, 74, 68, 90, "#F0D5BE", "#8D6E63", "#0D47A1", "#FFFFFF", "short", false, 4),
            Player("Gold", "Player_Tiago_Marvao", "تیاگو مروائو", Midfielder, 80, 82, 91, 88, 66, "#C28A5C", "#1A1A1A", "#FFD600", "#1B5E20", "long", true, 8),
            Player("Gold", "Player_Hooman_Pakdel", "هومن پاکدل", Goalkeeper, 55, 30, 70, 40, 90, "#D8A57E", "#2D1E16", "#212121", "#212121", "bald", true, 1),
            Player("Gold", "Player_Kwame_Asantor", "کوامه آسانتور", Winger, 93, 78, 75, 90, 38, "#4A2E1B", "#0B0B0B", "#E65100", "#FFFFFF", "curly", false, 11),
            Player("Gold", "Player_Dariush_Setareyi", "داریوش ستاره‌ای", Midfielder, 82, 84, 88, 86, 70, "#CC9A70", "#2A1A12", "#00695C", "#FFFFFF", "mohawk", false, 10),
            Player("Gold", "Player_Matteo_Valcorsi", "ماتئو والکورسی", Forward, 86, 91, 80, 85, 42, "#E9C4A0", "#3E2723", "#1A237E", "#FFFFFF", "ponytail", false, 19),
        ]);
}
