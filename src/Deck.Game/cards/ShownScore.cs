using System.Globalization;
using Deck.Game.Profile;

namespace Deck.Game.Cards;

/// <summary>
/// The overall score as a card shows it: a small whole number made from the raw score. Every step is
/// a 32-bit float and rounds halves to the even neighbour, so a card shows the same number everywhere.
/// </summary>
public static class ShownScore
{
    /// <summary>Cars: r = R(overall·100); shown = R(|r/100 + 2.5| / 0.045).</summary>
    public static float Car(float overall)
    {
        float r = MathF.Round((float)(overall * 100f), MidpointRounding.ToEven);
        float shifted = MathF.Abs((float)((float)(r / 100f) + 2.5f));
        return MathF.Round((float)(shifted / 0.045f), MidpointRounding.ToEven);
    }

    /// <summary>Aeroplanes: shown = R((overall + 6) / 1.46).</summary>
    public static float Plane(float overall) =>
        MathF.Round((float)((float)(overall + 6f) / 1.46f), MidpointRounding.ToEven);

    /// <summary>The shown score of a car or aeroplane record; null for the other types.</summary>
    public static float? Of(Card card) => card.type switch
    {
        "Car" => Car(CardScore.CarOverall(card)),
        "Plane" => Plane(CardScore.PlaneOverall(card)),
        _ => null,
    };

    /// <summary>The number as text: an integer, or "NaN" for a record with no score.</summary>
    public static string Text(float shown) => (shown + 0f).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A stat value as text: shortest form, up to seven significant digits, '.' as separator.</summary>
    public static string StatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
