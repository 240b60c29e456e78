using System.Text.RegularExpressions;

namespace Deck.Game.Screens.Analytics;

/// <summary>
/// The application key the analytics service issues: 20 upper-case letters and digits. It is a secret of
/// the deployment, so nothing outside this type ever sees more of it than its last four characters.
/// </summary>
public sealed partial class ApplicationKey
{
    public const int Length = 20;
    private const int ShownCharacters = 4;

    private ApplicationKey(string value)
    {
        Value = value;
    }

    internal string Value { get; }

    /// <summary>The key as it may appear in logs and files: only its last four characters.</summary>
    public string Hint => Mask(Value);

    /// <summary>Checks the shape of a key; on refusal <paramref name="problem"/> says why without repeating the key.</summary>
    public static ApplicationKey? Parse(string? text, out string problem)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "no application key is set (setting AnalyticsApiKey or environment variable ANALYTICS_API_KEY)";
            return null;
        }

        if (!KeyShape().IsMatch(text))
        {
            problem = $"the application key is not {Length} upper-case letters and digits ({text.Length} characters given)";
            return null;
        }

        problem = "";
        return new ApplicationKey(text);
    }

    /// <summary>"…WXYZ" for any text: at most its last four characters, never the whole of a short one.</summary>
    public static string Mask(string text)
    {
        var shown = Math.Min(ShownCharacters, text.Length / 2);
        return "…" + text[^shown..];
    }

    /// <summary>Removes the key from a text (an exception message, a stack) before it is written anywhere.</summary>
    public string Redact(string text) => text.Replace(Value, Hint, StringComparison.Ordinal);

    public override string ToString() => Hint;

    [GeneratedRegex("^[A-Z0-9]{20}$", RegexOptions.CultureInvariant)]
    private static partial Regex KeyShape();
}
