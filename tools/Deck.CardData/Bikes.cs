/*
 * Holds the motorbike cards as a literal table that the generator in Program.cs checks, scores and
 * turns into one JSON record per row. Each row passes through a small factory that packs its five
 * figures into an array and its style and colours into a VehicleArt. The table is built once, when
 * the class is first used, and is only read after that. Position carries the meaning: the n-th
 * figure of a row belongs to the n-th stat name.
 */
namespace Deck.CardData;

/// <summary>Motorbikes: cylinders, engine displacement (cc), weight (kg), top speed (km/h), 0–100 km/h (s).</summary>
internal static class Bikes
{
    /// <summary>
    /// The five figures are all floats, so the compiler accepts them in any order, and a swapped
    /// pair would appear under the wrong stat name. For the CBF 125 the array becomes [1, 125, 128,
    /// 110, 15.5]. A row without an accent keeps null, and its record then has no accent property.
    /// </summary>
    private static CardRow Bike(string tier, string asset, string maker, string model,
        float cylinders, float cc, float kg, float kmh, float seconds, string style, string color, string? accent = null) =>
        new(tier, asset, maker, model, [cylinders, cc, kg, kmh, seconds], new VehicleArt(style, color, accent));

    /// <summary>
    /// The folder "Bikes" goes into file paths, while the type "Bike" goes into the records and
    /// selects the scoring and the allowed styles. Style and main colour together must be unique
    /// among all rows here, across tiers; a different accent does not make two rows distinct.
    /// </summary>
    public static readonly Category Table = new("Bikes", "Bike",
        ["سیلندر", "حجم موتور", "وزن", "بیشترین سرعت", "شتاب"],
        [
            Bike("Bronze", "Bike_Honda_CBF125", "هوندا", "CBF 125", 1, 125, 128, 110, 15.5f, "naked", "#C0392B"),
            Bike("Bronze", "Bike_Yamaha_YBR125", "یاماها", "YBR 125", 1, 124, 114, 105, 16.0f, "naked", "#1F3A93"),
            Bike("Bronze", "Bike_Vespa_GTS300", "وسپا", "GTS 300", 1, 278, 158, 128, 10.5f, "scooter", "#A3E4D7", "#F5F5F5"),
            Bike("Bronze", "Bike_Suzuki_Burgman200", "سوزوکی", "برگمن 200", 1, 200, 163, 120, 11.0f, "scooter", "#F5B041"),
            Bike("Bronze", "Bike_Honda_CRF250L", "هوندا", "CRF 250L", 1, 249, 146, 130, 9.5f, "dirt", "#D32F2F", "#FFFFFF"),
            Bike("Bronze", "Bike_RoyalEnfield_Bullet350", "رویال انفیلد", "بولت 350", 1, 346, 191, 120, 11.5f, "cruiser", "#1C1C1C", "#D4AC0D"),
            Bike("Bronze", "Bike_Honda_Rebel300", "هوندا", "ربل 300", 1, 286, 170, 140, 8.5f, "chopper", "#5D6D7E"),

            Bike("Silver", "Bike_KTM_390Duke", "کی‌تی‌ام", "390 دوک", 1, 373, 149, 167, 5.8f, "naked", "#FF6F00", "#263238"),
            Bike("Silver", "Bike_Yamaha_MT07", "یاماها", "MT-07", 2, 689, 184, 214, 3.9f, "naked", "#283593"),
            Bike("Silver", "Bike_Suzuki_SV650", "سوزوکی", "SV650", 2, 645, 198, 210, 3.8f, "naked", "#1565C0", "#ECEFF1"),
            Bike("Silver", "Bike_Kawasaki_Ninja650", "کاوازاکی", "نینجا 650", 2, 649, 193, 210, 4.0f, "sport", "#43A047", "#212121"),
            Bike("Silver", "Bike_Honda_AfricaTwin", "هوندا", "آفریکا توین", 2, 1084, 226, 200, 3.9f, "touring", "#ECEFF1", "#C62828"),
            Bike("Silver", "Bike_HarleyDavidson_Iron883", "هارلی دیویدسون", "آیرون 883", 2, 883, 256, 170, 5.5f, "cruiser", "#212121", "#FF8F00"),
            Bike("Silver", "Bike_Triumph_BonnevilleT120", "تریومف", "بونویل T120", 2, 1200, 224, 190, 4.5f, "cruiser", "#8B0000", "#F5F5F5"),

            Bike("Gold", "Bike_Ducati_PanigaleV4S", "دوکاتی", "پانیگاله V4 S", 4, 1103, 195, 299, 2.6f, "sport", "#C62828"),
            Bike("Gold", "Bike_Kawasaki_NinjaH2", "کاوازاکی", "نینجا H2", 4, 998, 238, 337, 2.6f, "sport", "#424242", "#66BB6A"),
            Bike("Gold", "Bike_Suzuki_Hayabusa", "سوزوکی", "هایابوسا", 4, 1340, 264, 299, 2.7f, "sport", "#B0BEC5", "#1A237E"),
            Bike("Gold", "Bike_BMW_S1000RR", "بی‌ام‌و", "S 1000 RR", 4, 999, 197, 303, 2.9f, "sport", "#FAFAFA", "#1565C0"),
            Bike("Gold", "Bike_Yamaha_YZFR1", "یاماها", "YZF-R1", 4, 998, 201, 299, 2.9f, "sport", "#1A237E", "#FFFFFF"),
            Bike("Gold", "Bike_HarleyDavidson_FatBoy114", "هارلی دیویدسون", "فت‌بوی 114", 2, 1868, 317, 175, 3.9f, "chopper", "#9E9E9E", "#212121"),
            Bike("Gold", "Bike_Honda_GoldWing", "هوندا", "گلدوینگ", 6, 1833, 383, 180, 4.5f, "touring", "#4E342E", "#D7CCC8"),
        ]);
}
