namespace Deck.Game.Profile;

/// <summary>
/// The card data cannot be used as shipped: the message lists every problem found, each with the
/// file it is in, so one start-up shows the whole list instead of the first fault only.
/// </summary>
public sealed class CardDataException : Exception
{
    public CardDataException(IReadOnlyList<string> problems)
        : base(BuildMessage(problems))
    {
        Problems = problems;
    }

    /// <summary>One line per problem, each naming the file concerned.</summary>
    public IReadOnlyList<string> Problems { get; }

    private static string BuildMessage(IReadOnlyList<string> problems) =>
        $"The card data has {problems.Count} problem(s):" + Environment.NewLine
        + string.Join(Environment.NewLine, problems.Select(p => "  " + p));
}
