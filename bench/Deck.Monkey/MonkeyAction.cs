using System.Globalization;
using System.Text;

namespace Deck.Monkey;

/// <summary>
/// One thing the monkey does to a game, as one line of the action log:
/// <c>STEP GAME VERB key=value ...</c>, for example <c>17 A tap x=0.512 y=0.873 hold=0 way=together</c>.
/// Positions are fractions of the game window (0 to 1), so a line means the same after a resize.
/// </summary>
public sealed record MonkeyAction(int Step, char Game, string Verb, IReadOnlyDictionary<string, string> Values)
{
    public const string Start = "start";
    public const string Tap = "tap";
    public const string Pair = "pair";
    public const string Play = "play";
    public const string Drag = "drag";
    public const string Wheel = "wheel";
    public const string Key = "key";
    public const string Wait = "wait";
    public const string Resize = "resize";
    public const string Cover = "cover";
    public const string Uncover = "uncover";
    public const string WindowManager = "wm";
    public const string Online = "online";
    public const string Kill = "kill";
    public const string Freeze = "freeze";
    public const string Thaw = "thaw";

    public static readonly string[] Verbs = [Start, Tap, Pair, Play, Drag, Wheel, Key, Wait, Resize, Cover, Uncover, WindowManager, Online, Kill, Freeze, Thaw];

    public double Number(string key) => double.Parse(Values[key], CultureInfo.InvariantCulture);

    public int Integer(string key) => int.Parse(Values[key], CultureInfo.InvariantCulture);

    public string Text(string key) => Values[key];

    public override string ToString()
    {
        var line = new StringBuilder();
        line.Append(Step.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Game).Append(' ').Append(Verb);
        foreach (var (key, value) in Values)
        {
            line.Append(' ').Append(key).Append('=').Append(value);
        }

        return line.ToString();
    }

    /// <summary>The action of one log line; null for a blank or comment line; a <see cref="FormatException"/> for anything else.</summary>
    public static MonkeyAction? Parse(string line)
    {
        var text = line.Trim();
        if (text.Length == 0 || text.StartsWith('#'))
        {
            return null;
        }

        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var step)
            || parts[1].Length != 1 || !Verbs.Contains(parts[2]))
        {
            throw new FormatException($"not an action line: '{text}'");
        }

        var values = new Dictionary<string, string>();
        foreach (var part in parts.Skip(3))
        {
            var equals = part.IndexOf('=');
            if (equals <= 0)
            {
                throw new FormatException($"not key=value: '{part}' in '{text}'");
            }

            // t= is when the action was done in the run that logged it.
            if (part[..equals] != "t")
            {
                values[part[..equals]] = part[(equals + 1)..];
            }
        }

        return new MonkeyAction(step, parts[1][0], parts[2], values);
    }

    public static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
