/*
 * Turns script text into steps and plays them from the host's BeforeFrame event. Parse checks each
 * line up front; Tick then executes lines in order until one sets a wait, and later ticks poll
 * that wait before going on. The wait is a single slot made of a condition, a deadline and a
 * description, so a step may start only one. Errors thrown by a step and expired waits both end in
 * Fail, which stores the reason and asks the host to quit with code 2.
 */
using System.Globalization;
using Deck.Engine.Hosting;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Engine.Automation;

/// <summary>
/// Plays a script of user actions against a running game, one line a step, on the frame thread:
/// <c>tap NAME</c> (or <c>NAME#I</c>, the I-th active object of that name, from 0), <c>press Class.operation</c>,
/// <c>tap-child TAG I</c>, <c>type TEXT</c>, <c>key KEY</c>, <c>wait SECONDS</c>, <c>until-screen NAME [TIMEOUT]</c>,
/// <c>until NAME [TIMEOUT]</c>, <c>drag NAME DX DY</c> (a finger moving from the object's centre by DX, DY canvas
/// units over a third of a second), <c>shot FILE</c>, <c>dump FILE</c>, <c>quit</c>. Taps and drags go through the
/// real hit testing. A failing step ends the run with exit code 2 and a one-line reason.
/// </summary>
public sealed class ScriptRunner
{
    public const float DefaultTimeout = 30f;

    private readonly GameHost _host;
    private readonly TreeDump _dump;
    private readonly List<ScriptLine> _lines;
    /// <summary>
    /// Index of the next line to run; it moves on before the line executes, so a failing line is
    /// already counted as taken.
    /// </summary>
    private int _next;
    /// <summary>
    /// Null means no step is pending. Tick calls this once per tick, which Drag relies on because
    /// its condition also moves the pointer.
    /// </summary>
    private Func<bool>? _waitingFor;
    /// <summary>
    /// In world clock seconds; double.MaxValue stands for no time limit.
    /// </summary>
    private double _deadline;
    private string _waitDescription = "";

    /// <summary>
    /// Parsing comes before the subscription, so a malformed script throws here and never gets
    /// hooked to the host.
    /// </summary>
    public ScriptRunner(GameHost host, TreeDump dump, IEnumerable<string> lines)
    {
        _host = host;
        _dump = dump;
        _lines = Parse(lines);
        host.BeforeFrame += Tick;
    }

    /// <summary>
    /// A last line that still waits keeps this false, so the game does not quit before its frames
    /// have passed. An empty script is finished from the start.
    /// </summary>
    public bool Finished => _next >= _lines.Count && _waitingFor == null;

    /// <summary>Set when a step failed; the host has been asked to quit.</summary>
    public string? Failure { get; private set; }

    /// <summary>Quit the game once the last line has run (scripts without an explicit quit).</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>
    /// Throws FormatException on the first bad line. Only the verb, the presence of an argument and
    /// the number for wait are checked here; the other arguments are checked when their step runs.
    /// </summary>
    public static List<ScriptLine> Parse(IEnumerable<string> lines)
    {
        var parsed = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in lines)
        {
            // Counted before blanks and # comments are skipped, so the number in an error matches
            // the line in the script.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // Only the first space splits, so "tap Start Button" gives the verb tap and the
            // argument "Start Button".
            var space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var known = verb is "tap" or "press" or "tap-child" or "type" or "key" or "wait" or "until-screen" or "until" or "drag" or "shot" or "dump" or "quit";
            if (!known)
            {
                throw new FormatException($"script line {number}: unknown action '{verb}'");
            }

            // A bare type is allowed and sends empty text.
            var needsArgument = verb is not ("quit" or "type");
            if (needsArgument && rest.Length == 0)
            {
                throw new FormatException($"script line {number}: '{verb}' needs an argument");
            }

            if (verb == "wait" && !float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException($"script line {number}: 'wait' needs seconds, got '{rest}'");
            }

            parsed.Add(new ScriptLine(number, verb, rest));
        }

        return parsed;
    }

    private World World => _host.World;

    private void Tick()
    {
        // Nothing can be touched on a screen that is about to be replaced (or, at start, not yet built).
        if (Failure != null || World.IsLoadPending)
        {
            return;
        }

        // The condition is tested before the deadline, so a wait that comes true on its last tick
        // still passes. Ticks skipped for a pending load test neither. Once met, the script goes
        // on in this same tick.
        if (_waitingFor != null)
        {
            if (_waitingFor())
            {
                _waitingFor = null;
            }
            else if (World.Clock.Time >= _deadline)
            {
                Fail($"timed out waiting for {_waitDescription}");
                return;
            }
            else
            {
                return;
            }
        }

        // Run lines until one needs frames to pass.
        while (_next < _lines.Count && _waitingFor == null && Failure == null && !_host.QuitRequested)
        {
            var line = _lines[_next++];
            // These exception types become a script failure that names the line; any other type
            // leaves Tick and reaches the host.
            try
            {
                Execute(line);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                Fail($"line {line.Number} ({line.Verb} {line.Argument}): {e.Message}");
            }
        }

        if (Finished && QuitWhenDone && Failure == null)
        {
            _host.Quit(0);
        }
    }

    /// <summary>
    /// Runs one parsed line. A step either completes at once or leaves a wait behind through
    /// WaitFor, which stops the loop in Tick.
    /// </summary>
    private void Execute(ScriptLine line)
    {
        switch (line.Verb)
        {
            case "tap":
                Tap(FindByName(line.Argument) ?? throw new InvalidOperationException($"no active object named '{line.Argument}'"));
                break;
            case "press":
                // The operation must match exactly, and the first match wins. The button is tapped
                // through its node rather than invoked, so input handling still decides whether
                // the press lands.
                var button = World.FindAll<Button>().FirstOrDefault(b => b.Operation == line.Argument)
                    ?? throw new InvalidOperationException($"no active control bound to '{line.Argument}'");
                Tap(button.Node);
                break;
            case "tap-child":
                var parts = line.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || !int.TryParse(parts[1], out var index))
                {
                    throw new FormatException("tap-child needs a tag and an index");
                }

                var parent = World.FindWithTag(parts[0]) ?? throw new InvalidOperationException($"no active object tagged '{parts[0]}'");
                // With 3 children the valid indexes are 0 to 2.
                if (index < 0 || index >= parent.ChildCount)
                {
                    throw new InvalidOperationException($"'{parts[0]}' has {parent.ChildCount} children, no child {index}");
                }

                Tap(parent.GetChild(index));
                break;
            case "type":
                World.Input.TextTyped(line.Argument);
                WaitFrames(1);
                break;
            case "key":
                // A bare digit means that digit's key, not the key with that number in the list.
                Key key;
                // Relies on the digit keys following D0 in order: "7" gives D0 + 7. Longer numbers
                // such as "12" are refused below, because Enum.TryParse would accept them as raw
                // values.
                if (line.Argument.Length == 1 && char.IsAsciiDigit(line.Argument[0]))
                {
                    key = Key.D0 + (line.Argument[0] - '0');
                }
                else if (!Enum.TryParse(line.Argument, ignoreCase: true, out key) || !Enum.IsDefined(key) || int.TryParse(line.Argument, out _))
                {
                    throw new FormatException($"unknown key '{line.Argument}'");
                }

                World.Input.KeyDown(key);
                WaitFrames(1);
                break;
            case "wait":
                // At time 10, "wait 2" is met from 12 and would time out at 13. The small
                // tolerance keeps rounding in the summed clock from costing an extra frame.
                var seconds = float.Parse(line.Argument, CultureInfo.InvariantCulture);
                var until = World.Clock.Time + seconds;
                WaitFor(() => World.Clock.Time >= until - 1e-9, $"{seconds} s", seconds + 1);
                break;
            case "until-screen":
                var (screen, screenTimeout) = NameAndTimeout(line.Argument);
                WaitFor(() => World.CurrentScreenName == screen && !World.IsLoadPending, $"screen '{screen}'", screenTimeout);
                break;
            case "until":
                var (name, timeout) = NameAndTimeout(line.Argument);
                WaitFor(() => FindByName(name) != null, $"an active object named '{name}'", timeout);
                break;
            case "drag":
                Drag(line.Argument);
                break;
            case "shot":
                // The picture is taken when this frame is drawn; the next line waits for that.
                _host.SaveScreenshot(line.Argument);
                WaitFrames(1);
                break;
            case "dump":
                // Written immediately with no wait, so the next line runs in the same tick and the
                // dump shows the state before it.
                _dump.Write(World, line.Argument);
                break;
            case "quit":
                _host.Quit(0);
                break;
        }
    }

    /// <summary>
    /// The one-frame wait lets the game react to the tap before the next line looks for objects.
    /// </summary>
    private void Tap(SceneNode node)
    {
        World.Input.TapAt(node);
        WaitFrames(1);
    }

    /// <summary>Presses at the object's centre, moves a step a frame for 20 frames, then lifts.</summary>
    private void Drag(string argument)
    {
        // Splitting on spaces means the dragged object's name cannot contain one.
        var parts = argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy))
        {
            throw new FormatException("drag needs a name and two distances");
        }

        var node = FindByName(parts[0]) ?? throw new InvalidOperationException($"no active object named '{parts[0]}'");
        const int steps = 20;
        // The path is fixed from the centre at the press, so it does not follow the object if that
        // moves along with the finger.
        var start = node.Geometry.Quad.Bounds.Center;
        var offset = new System.Numerics.Vector2(dx, dy);
        var step = 0;
        World.Input.PointerDown(start);
        // Each poll is one step. With DX 100, step 1 moves to +5 and step 20 to +100; step 21
        // lifts at the end point, and step 22 reports done, giving the game a frame to handle the
        // lift.
        WaitFor(() =>
        {
            step++;
            if (step <= steps)
            {
                World.Input.PointerMove(start + offset * step / steps);
                return false;
            }

            if (step == steps + 1)
            {
                World.Input.PointerUp(start + offset);
                return false;
            }

            return true;
        }, "a drag", float.MaxValue);
    }

    /// <summary>
    /// At frame count 10, waiting 1 frame is met once the count reaches 11. There is no timeout.
    /// </summary>
    private void WaitFrames(int frames)
    {
        var target = World.Clock.FrameCount + frames;
        WaitFor(() => World.Clock.FrameCount >= target, $"{frames} frame(s)", float.MaxValue);
    }

    /// <summary>
    /// Overwrites any wait already set, so call it at most once per step.
    /// </summary>
    private void WaitFor(Func<bool> condition, string description, float timeoutSeconds)
    {
        _waitingFor = condition;
        _waitDescription = description;
        _deadline = timeoutSeconds >= float.MaxValue ? double.MaxValue : World.Clock.Time + timeoutSeconds;
    }

    /// <summary>
    /// Gives null when there is no match or the index is out of range. "Card#2" is the third active
    /// Card; "Card#x" has no number after the hash and is looked up as a whole name.
    /// </summary>
    private SceneNode? FindByName(string argument)
    {
        var name = argument;
        var index = 0;
        var hash = argument.LastIndexOf('#');
        if (hash > 0 && int.TryParse(argument[(hash + 1)..], out var parsed))
        {
            name = argument[..hash];
            index = parsed;
        }

        var matches = new List<SceneNode>();
        foreach (var root in World.Roots)
        {
            Collect(root, name, matches);
        }

        return index >= 0 && index < matches.Count ? matches[index] : null;
    }

    /// <summary>
    /// Depth first, parent before children, which fixes what the index counts. An inactive or
    /// destroyed node hides its whole subtree.
    /// </summary>
    private static void Collect(SceneNode node, string name, List<SceneNode> into)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        if (node.Name == name)
        {
            into.Add(node);
        }

        foreach (var child in node.Children)
        {
            Collect(child, name, into);
        }
    }

    private static (string Name, float Timeout) NameAndTimeout(string argument)
    {
        var parts = argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A trailing number is always taken as the timeout: "Level 2" means Level within 2
        // seconds, while "Level 2 30" means "Level 2" within 30. A lone "5" stays a name with the
        // default timeout.
        if (parts.Length >= 2 && float.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var timeout))
        {
            return (string.Join(' ', parts[..^1]), timeout);
        }

        return (argument, DefaultTimeout);
    }

    /// <summary>
    /// Setting Failure stops the loop in Tick and makes later ticks return at once.
    /// </summary>
    private void Fail(string reason)
    {
        Failure = reason;
        _host.Quit(2, "script failed: " + reason);
    }

    public sealed record ScriptLine(int Number, string Verb, string Argument);
}
