namespace Deck.Monkey;

/// <summary>
/// The random actions of one seed. The sequence depends on the seed alone, never on what the games do, so a
/// seed gives the same actions on every machine (what the games make of them still depends on timing).
/// </summary>
public sealed class ActionPlan
{
    /// <summary>Window sizes that once broke the window: larger and smaller than the default, and other shapes.</summary>
    private static readonly (int W, int H)[] Sizes =
        [(420, 910), (500, 1083), (460, 997), (840, 910), (600, 1300), (380, 823), (300, 650), (360, 780), (720, 700)];

    /// <summary>
    /// Canvas points (1080 x 2340) where the game's controls are, so that taps reach deeper than the opening screen:
    /// the begin and coin buttons, the hub's categories, hand buttons, hand cards and bottom bar, the lobby choice,
    /// the lobbies' back buttons, a match's back button and the stat rows of the card in play, tutorial skips,
    /// the exit panel's yes and no, the result panel's hub and play-again buttons.
    /// </summary>
    private static readonly (int X, int Y)[] Controls =
    [
        (540, 1872), (990, 90),
        (540, 572), (540, 1002), (540, 1432), (540, 1862),
        (190, 1997), (526, 1997), (876, 1997), (540, 1605),
        (150, 2234), (410, 2234), (670, 2234), (930, 2234),
        (175, 1097), (418, 1436), (661, 1775), (904, 1097),
        (540, 925), (540, 1165), (540, 1405), (540, 1640),
        (540, 1505), (540, 2130),
        (92, 100), (540, 1712), (540, 1777), (540, 1841), (540, 1906), (540, 1971),
        (344, 663), (218, 690),
        (345, 1178), (735, 1178), (330, 1917), (750, 1917), (330, 1962), (750, 1962),
    ];

    private static readonly string[] Keys = ["Escape", "Escape", "Escape", "Return", "BackSpace", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly Random _random;
    private readonly char[] _games;
    private readonly HashSet<char> _frozen = [];
    private readonly HashSet<char> _covered = [];
    private readonly Dictionary<char, int> _thawAt = [];
    private bool _windowManager;
    private int _step;

    private readonly HashSet<string> _without;

    /// <param name="without">Kinds of action left out (a tap comes instead), to look past a known fault.</param>
    public ActionPlan(int seed, bool online, IEnumerable<string>? without = null)
    {
        _random = new Random(seed);
        _games = online ? ['A', 'B'] : ['A'];
        _without = [.. without ?? []];
    }

    /// <summary>The first actions: each game starts, as a new player or as a returning one.</summary>
    public IEnumerable<MonkeyAction> Opening()
    {
        if (_random.Next(3) == 0 && !_without.Contains(MonkeyAction.WindowManager))
        {
            _windowManager = true;
            yield return Make('-', MonkeyAction.WindowManager, ("on", "1"));
        }

        foreach (var game in _games)
        {
            yield return Make(game, MonkeyAction.Start, ("profile", _random.Next(3) == 0 ? "new" : "returning"));
        }
    }

    public MonkeyAction Next()
    {
        var action = Pick();
        if (!_without.Contains(action.Verb))
        {
            return action;
        }

        // The state the left-out action would have changed stays as it was.
        switch (action.Verb)
        {
            case MonkeyAction.Cover: _covered.Remove(action.Game); break;
            case MonkeyAction.Uncover: _covered.Add(action.Game); break;
            case MonkeyAction.WindowManager: _windowManager = !_windowManager; break;
            case MonkeyAction.Freeze: _frozen.Remove(action.Game); _thawAt.Remove(action.Game); break;
        }

        _step--;
        return Tap(action.Game == '-' ? _games[0] : action.Game);
    }

    private MonkeyAction Pick()
    {
        foreach (var (game, at) in _thawAt)
        {
            if (_step >= at)
            {
                _thawAt.Remove(game);
                _frozen.Remove(game);
                return Make(game, MonkeyAction.Thaw);
            }
        }

        var target = _games[_random.Next(_games.Length)];
        var roll = _random.Next(1000);
        switch (roll)
        {
            case < 40 when _games.Length > 1:
                // Both players at once, as when both leave the match's end within a second.
                var (px, py) = Controls[_random.Next(Controls.Length)];
                return Make('-', MonkeyAction.Pair, ("cx", px.ToString()), ("cy", py.ToString()), ("gap", F(_random.NextDouble() * 1.2)));
            case < 380:
                return Tap(target);
            case < 450:
                return DragOn(target);
            case < 500:
                return Make(target, MonkeyAction.Wheel, Point(), ("dir", _random.Next(2) == 0 ? "up" : "down"), ("n", (1 + _random.Next(5)).ToString()));
            case < 640:
                return Make(target, MonkeyAction.Key, ("name", Keys[_random.Next(Keys.Length)]));
            case < 700:
                return Make('-', MonkeyAction.Wait, ("s", MonkeyAction.Format(0.3 + _random.NextDouble() * 4)));
            case < 760:
                var (w, h) = _random.Next(3) == 0
                    ? (300 + _random.Next(600), 600 + _random.Next(700))
                    : Sizes[_random.Next(Sizes.Length)];
                return Make(target, MonkeyAction.Resize, ("w", w.ToString()), ("h", h.ToString()));
            case < 810:
                if (_covered.Remove(target))
                {
                    return Make(target, MonkeyAction.Uncover);
                }

                _covered.Add(target);
                return Make(target, MonkeyAction.Cover,
                    ("x", F(-0.2 + _random.NextDouble())), ("y", F(-0.2 + _random.NextDouble())),
                    ("w", F(0.1 + _random.NextDouble() * 1.1)), ("h", F(0.05 + _random.NextDouble() * 0.9)));
            case < 830:
                _windowManager = !_windowManager;
                return Make('-', MonkeyAction.WindowManager, ("on", _windowManager ? "1" : "0"));
            case < 890:
                return _games.Length > 1 ? Make('-', MonkeyAction.Online) : Tap(target);
            case < 900:
                // A stretch of plain play, so that some matches reach their end.
                return Make('-', MonkeyAction.Play, ("s", F(30 + _random.NextDouble() * 90)));
            case < 925:
                _frozen.Remove(target);
                _thawAt.Remove(target);
                return Make(target, MonkeyAction.Kill, ("restart", F(_random.NextDouble() * 3)));
            case < 960 when !_frozen.Contains(target):
                _frozen.Add(target);
                _thawAt[target] = _step + 1 + _random.Next(8);
                return Make(target, MonkeyAction.Freeze);
            default:
                return Tap(target);
        }
    }

    private MonkeyAction Tap(char game)
    {
        var hold = _random.Next(10) < 7 ? 0 : 0.04 + _random.NextDouble() * 1.2;
        var way = _random.Next(3) switch { 0 => "still", 1 => "move", _ => "together" };
        return Make(game, MonkeyAction.Tap, Point(), ("hold", F(hold)), ("way", way));
    }

    private MonkeyAction DragOn(char game)
    {
        var (x, y) = (_random.NextDouble(), _random.NextDouble());
        return Make(game, MonkeyAction.Drag, ("x", F(x)), ("y", F(y)),
            ("x2", F(Math.Clamp(x + (_random.NextDouble() - 0.5) * 0.8, 0, 1))), ("y2", F(Math.Clamp(y + (_random.NextDouble() - 0.5) * 0.8, 0, 1))),
            ("time", F(0.05 + _random.NextDouble())));
    }

    /// <summary>Half the points on a control (give or take), half anywhere in the window.</summary>
    private (string, string)[] Point()
    {
        if (_random.Next(2) == 0)
        {
            var (cx, cy) = Controls[_random.Next(Controls.Length)];
            return [("cx", (cx + _random.Next(-40, 41)).ToString()), ("cy", (cy + _random.Next(-40, 41)).ToString())];
        }

        return [("x", F(_random.NextDouble())), ("y", F(_random.NextDouble()))];
    }

    private static string F(double value) => MonkeyAction.Format(value);

    private MonkeyAction Make(char game, string verb, params (string Key, string Value)[] values) =>
        Make(game, verb, [], values);

    private MonkeyAction Make(char game, string verb, (string, string)[] point, params (string Key, string Value)[] values)
    {
        var all = new Dictionary<string, string>();
        foreach (var (key, value) in point.Concat(values))
        {
            all[key] = value;
        }

        return new MonkeyAction(++_step, game, verb, all);
    }
}
