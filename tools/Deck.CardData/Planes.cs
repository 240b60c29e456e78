/*
 * Supplies the aeroplane cards as fixed data for the generator, which reads the finished table,
 * validates each row and writes its record. Rows are made by a factory that puts the figures in
 * the order of the stat names and wraps the drawing parameters in a VehicleArt. Nothing is
 * validated here: a wrong tier, style or colour compiles and comes to light when the generator
 * runs. Because the generator writes nothing while any row of any category has an error, one bad
 * aeroplane also holds back the other categories.
 */
namespace Deck.CardData;

/// <summary>
/// Aeroplanes: top speed (km/h), engine power (hp), empty weight (kg), service ceiling (ft),
/// wingspan (m), from published figures for the variant named in the asset.
/// </summary>
/// <remarks>
/// Engine power is the total of all engines: rated horsepower for piston engines, shaft horsepower
/// for turboprops, and for jets the total maximum thrust in pound-force (with afterburner where
/// fitted) taken as horsepower — one pound of thrust does one horsepower of work at 375 mph, the
/// usual rule for comparing jets with propeller aircraft.
/// </remarks>
internal static class Planes
{
    /// <summary>
    /// Fixes the order speed, power, weight, ceiling, wingspan, which has to match the stat names
    /// in the table below. The Sopwith Camel gives [185, 130, 420, 21000, 8.53] with the style
    /// "biplane". Units exist only in the parameter names and are not written to the record, so a
    /// ceiling entered in metres would pass the checks as long as the tier still fitted. The maker
    /// becomes the first title line and the model the second. Leaving out the accent, as the P-38
    /// does, stores null and drops that property from the record.
    /// </summary>
    private static CardRow Plane(string tier, string asset, string maker, string model,
        float kmh, float hp, float kg, float ceilingFt, float spanM, string style, string color, string? accent = null) =>
        new(tier, asset, maker, model, [kmh, hp, kg, ceilingFt, spanM], new VehicleArt(style, color, accent));

    /// <summary>
    /// Folder and type differ here: "AirPlanes" names the directory, as in
    /// Cards/AirPlanes/Bronze/Resources/Plane_Sopwith_Camel.json, while "Plane" selects scoring and
    /// styles and is written into the record. A main colour may recur if the style differs: #F8F9F9
    /// serves a bizjet, an airliner and a supersonic, giving three separate looks. Moving a row to
    /// another tier or renaming its asset changes its path, so the next writing run creates the new
    /// file and deletes the old one. Where scoring yields an overall value, the tier written in the
    /// row must equal the computed one, so a changed figure can force a change of tier.
    /// </summary>
    public static readonly Category Table = new("AirPlanes", "Plane",
        ["بیشترین سرعت", "قدرت موتور", "وزن", "سقف پرواز", "طول بال"],
        [
            Plane("Bronze", "Plane_Sopwith_Camel", "سوپویت", "کمل", 185, 130, 420, 21000, 8.53f, "biplane", "#6E7B3A", "#D5C9A1"),
            Plane("Bronze", "Plane_Fokker_DrI", "فوکر", "Dr.I", 185, 110, 406, 20000, 7.19f, "biplane", "#C0392B", "#1C1C1C"),
            Plane("Bronze", "Plane_DeHavilland_TigerMoth", "دهاویلند", "تایگر ماث", 175, 130, 506, 13600, 8.94f, "biplane", "#F4D03F", "#5D4037"),
            Plane("Bronze", "Plane_Antonov_An2", "آنتونوف", "An-2", 258, 1000, 3300, 14750, 18.18f, "biplane", "#27AE60", "#F4F6F7"),
            Plane("Bronze", "Plane_Cessna_172", "سسنا", "172", 228, 180, 767, 14000, 11.0f, "prop", "#FDFEFE", "#1F618D"),
            Plane("Bronze", "Plane_Piper_J3_Cub", "پایپر", "J-3 کاب", 140, 65, 345, 11500, 10.74f, "prop", "#F1C40F", "#17202A"),
            Plane("Bronze", "Plane_Cirrus_SR22", "سیروس", "SR22", 339, 310, 1009, 17500, 11.68f, "prop", "#ECF0F1", "#5D6D7E"),
            Plane("Bronze", "Plane_Beechcraft_Bonanza_G36", "بیچکرفت", "بونانزا G36", 326, 300, 1142, 18500, 10.21f, "prop", "#A04000", "#FDFEFE"),
            Plane("Bronze", "Plane_Beechcraft_KingAir_350", "بیچکرفت", "کینگ ایر 350", 578, 2100, 4515, 35000, 17.65f, "prop", "#1F3A93", "#FDFEFE"),
            Plane("Bronze", "Plane_Pilatus_PC12", "پیلاتوس", "PC-12", 528, 1200, 2761, 30000, 16.28f, "prop", "#922B21", "#D5D8DC"),
            Plane("Bronze", "Plane_Extra_300", "اکسترا", "300", 407, 300, 667, 16000, 8.0f, "prop", "#E74C3C", "#F4F6F7"),
            Plane("Bronze", "Plane_Cessna_Caravan", "سسنا", "کاروان 208", 344, 675, 2145, 25000, 15.87f, "cargo", "#F4F6F7", "#E67E22"),
            Plane("Bronze", "Plane_Supermarine_Spitfire", "سوپرمارین", "اسپیت‌فایر", 657, 1565, 2545, 43000, 11.23f, "warbird", "#556B2F", "#7F8C8D"),
            Plane("Bronze", "Plane_NorthAmerican_P51", "نورث امریکن", "P-51 ماستنگ", 703, 1490, 3465, 41900, 11.28f, "warbird", "#BFC9CA", "#F1C40F"),
            Plane("Bronze", "Plane_Messerschmitt_Bf109", "مسرشمیت", "Bf 109", 640, 1475, 2247, 39370, 9.92f, "warbird", "#7F8C8D", "#F4D03F"),
            Plane("Bronze", "Plane_Mitsubishi_A6M_Zero", "میتسوبیشی", "A6M زیرو", 533, 940, 1680, 33790, 12.0f, "warbird", "#C9C9A3", "#C0392B"),
            Plane("Bronze", "Plane_Lockheed_P38", "لاکهید", "P-38 لایتنینگ", 667, 3200, 5800, 44000, 15.85f, "warbird", "#C0C5C9"),
            Plane("Bronze", "Plane_Vought_F4U_Corsair", "ووت", "F4U کورسیر", 718, 2450, 4175, 41500, 12.5f, "warbird", "#1B2A4A", "#FDFEFE"),
            Plane("Bronze", "Plane_Boeing_B17", "بوئینگ", "B-17", 462, 4800, 16391, 35600, 31.62f, "bomber", "#AAB7B8"),
            Plane("Bronze", "Plane_Avro_Lancaster", "اورو", "لنکستر", 454, 5120, 16738, 21400, 31.09f, "bomber", "#2C3E50", "#27AE60"),
            Plane("Bronze", "Plane_Douglas_DC3", "داگلاس", "DC-3", 370, 2400, 7650, 23200, 29.0f, "airliner", "#E5E8E8", "#C0392B"),
            Plane("Bronze", "Plane_ATR_72", "ای‌تی‌آر", "72-600", 510, 4950, 13311, 25000, 27.05f, "airliner", "#FDFEFE", "#2E86C1"),
            Plane("Bronze", "Plane_Learjet_45", "لیرجت", "45", 861, 7000, 6123, 51000, 14.58f, "bizjet", "#F8F9F9", "#17202A"),
            Plane("Bronze", "Plane_Cessna_Citation_CJ4", "سسنا", "سایتیشن CJ4", 835, 7242, 4663, 45000, 15.49f, "bizjet", "#5D6D7E", "#F1C40F"),

            Plane("Silver", "Plane_LockheedMartin_F16", "لاکهید مارتین", "F-16", 2120, 29500, 8570, 50000, 9.96f, "fighter", "#85929E"),
            Plane("Silver", "Plane_McDonnellDouglas_F15", "مک‌دانل داگلاس", "F-15", 2655, 47540, 12700, 65000, 13.05f, "fighter", "#5D6D7E"),
            Plane("Silver", "Plane_McDonnellDouglas_FA18", "مک‌دانل داگلاس", "F/A-18", 1915, 35500, 10455, 50000, 12.3f, "fighter", "#AEB6BF"),
            Plane("Silver", "Plane_McDonnellDouglas_F4", "مک‌دانل داگلاس", "F-4 فانتوم", 2370, 35690, 13757, 60000, 11.7f, "fighter", "#7A8450"),
            Plane("Silver", "Plane_McDonnellDouglas_AV8B", "مک‌دانل داگلاس", "AV-8B هریر", 1085, 23500, 6340, 50000, 9.25f, "fighter", "#707B7C"),
            Plane("Silver", "Plane_Eurofighter_Typhoon", "یوروفایتر", "تایفون", 2495, 40500, 11000, 55000, 10.95f, "fighter", "#626567"),
            Plane("Silver", "Plane_Dassault_Rafale", "داسو", "رافال", 1912, 33720, 9850, 50000, 10.9f, "fighter", "#34495E"),
            Plane("Silver", "Plane_Sukhoi_Su27", "سوخو", "Su-27", 2500, 55120, 16380, 62523, 14.7f, "fighter", "#5DADE2"),
            Plane("Silver", "Plane_Mikoyan_MiG29", "میکویان", "MiG-29", 2400, 36600, 11000, 59055, 11.36f, "fighter", "#8E9A7B"),
            Plane("Silver", "Plane_LockheedMartin_F35", "لاکهید مارتین", "F-35", 1930, 43000, 13290, 50000, 10.7f, "fighter", "#4D5656"),
            Plane("Silver", "Plane_Saab_Gripen", "ساب", "گریپن", 2204, 18100, 6800, 50000, 8.4f, "fighter", "#ABB2B9"),
            Plane("Silver", "Plane_Lockheed_SR71", "لاکهید", "SR-71", 3540, 65000, 30600, 85000, 16.94f, "supersonic", "#17202A"),
            Plane("Silver", "Plane_Mikoyan_MiG25", "میکویان", "MiG-25", 3000, 49400, 20000, 67900, 14.01f, "supersonic", "#BDC3C7"),
            Plane("Silver", "Plane_Lockheed_U2", "لاکهید", "U-2", 805, 19000, 7257, 70000, 31.39f, "glider", "#212F3C", "#E5E7E9"),
            Plane("Silver", "Plane_Lockheed_C130", "لاکهید", "C-130", 592, 18364, 34382, 33000, 40.41f, "cargo", "#6B7B5E"),
            Plane("Silver", "Plane_Airbus_A400M", "ایرباس", "A400M", 781, 44000, 76500, 40000, 42.4f, "cargo", "#95A5A6"),
            Plane("Silver", "Plane_Bombardier_Q400", "بمباردیه", "Q400", 667, 10142, 17185, 27000, 28.42f, "airliner", "#E6EEF5", "#C0392B"),
            Plane("Silver", "Plane_Bombardier_CRJ200", "بمباردیه", "CRJ200", 860, 18440, 13835, 41000, 21.21f, "airliner", "#F4F6F6", "#7D3C98"),
            Plane("Silver", "Plane_Embraer_E190", "امبرائر", "E190", 890, 37000, 28080, 41000, 28.72f, "airliner", "#FBFCFC", "#1E8449"),
            Plane("Silver", "Plane_Boeing_737_800", "بوئینگ", "737-800", 876, 54600, 41413, 41000, 35.79f, "airliner", "#F8F9F9", "#1A5276"),
            Plane("Silver", "Plane_Airbus_A320", "ایرباس", "A320", 871, 54000, 42600, 39800, 35.8f, "airliner", "#EAF2F8", "#2E86C1"),

            Plane("Gold", "Plane_Boeing_747_400", "بوئینگ", "747-400", 988, 253200, 178756, 45100, 64.4f, "airliner", "#FFFFFF", "#C0392B"),
            Plane("Gold", "Plane_Boeing_777_300ER", "بوئینگ", "777-300ER", 950, 230600, 167800, 43100, 64.8f, "airliner", "#EBF5FB", "#154360"),
            Plane("Gold", "Plane_Boeing_787_9", "بوئینگ", "787-9", 954, 148200, 128850, 43100, 60.12f, "airliner", "#D6EAF8", "#1B4F72"),
            Plane("Gold", "Plane_Airbus_A380", "ایرباس", "A380", 1020, 280000, 277000, 43000, 79.75f, "airliner", "#F2F3F4", "#1F618D"),
            Plane("Gold", "Plane_Airbus_A350_900", "ایرباس", "A350", 945, 168400, 142400, 43100, 64.75f, "airliner", "#E8F8F5", "#117864"),
            Plane("Gold", "Plane_Aerospatiale_Concorde", "آئروسپاسیال", "کنکورد", 2180, 152200, 78700, 60000, 25.6f, "supersonic", "#FDFEFE", "#1A5276"),
            Plane("Gold", "Plane_Tupolev_Tu160", "توپولف", "Tu-160", 2220, 220400, 110000, 52500, 55.7f, "supersonic", "#F8F9F9", "#B03A2E"),
            Plane("Gold", "Plane_LockheedMartin_F22", "لاکهید مارتین", "F-22", 2414, 70000, 19700, 65000, 13.56f, "fighter", "#3E4A52"),
            Plane("Gold", "Plane_Boeing_B52", "بوئینگ", "B-52", 1047, 136000, 83250, 50000, 56.39f, "bomber", "#5F6A6A"),
            Plane("Gold", "Plane_Rockwell_B1B", "راکول", "B-1B", 1335, 123120, 87100, 60000, 41.8f, "bomber", "#424949"),
            Plane("Gold", "Plane_Lockheed_C5", "لاکهید", "C-5 گلکسی", 919, 202320, 172371, 35700, 67.91f, "cargo", "#85929E"),
            Plane("Gold", "Plane_Antonov_An225", "آنتونوف", "An-225", 850, 309600, 285000, 36000, 88.4f, "cargo", "#DDE3E8", "#2874A6"),
        ]);
}
