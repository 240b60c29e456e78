using System.Text;
using Deck.Text;

// Command line:
//   Deck.Shaping [--unshape | --check] [text ...]
// With text, the words are joined by single spaces and converted as one line; without text (or with
// "-"), every line of standard input is converted on its own and written on its own line.
//   (default)   plain Persian -> stored form; a line that is already shaped is written back unchanged (exit code 1)
//   --unshape   stored form -> plain Persian
//   --check     prints "ok" or "not stored: <expected>" per line; exit code 1 if any line is not in stored form

Console.InputEncoding = new UTF8Encoding(false);
Console.OutputEncoding = new UTF8Encoding(false);

var mode = "shape";
var words = new List<string>();
foreach (var arg in args)
{
    switch (arg)
    {
        case "--unshape":
            mode = "unshape";
            break;
        case "--check":
            mode = "check";
            break;
        case "-h" or "--help":
            Console.WriteLine("usage: Deck.Shaping [--unshape | --check] [text ...]   (no text: read lines from standard input)");
            return 0;
        default:
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"unknown option '{arg}' (try --help)");
                return 2;
            }
            words.Add(arg);
            break;
    }
}

IEnumerable<string> Lines()
{
    if (words.Count > 0 && !(words.Count == 1 && words[0] == "-"))
    {
        yield return string.Join(' ', words);
        yield break;
    }
    while (Console.In.ReadLine() is { } line)
    {
        yield return line;
    }
}

var exit = 0;
var lineNumber = 0;
foreach (var line in Lines())
{
    lineNumber++;
    switch (mode)
    {
        case "shape":
            if (PersianShaper.LooksShaped(line))
            {
                // Shaping it again would garble it: leave it as it is and say so.
                Console.Error.WriteLine($"line {lineNumber}: already holds presentation forms; left as it is (use --unshape first)");
                Console.WriteLine(line);
                exit = 1;
                break;
            }
            foreach (var letter in PersianShaper.UnsupportedLetters(line))
            {
                Console.Error.WriteLine($"line {lineNumber}: U+{(int)letter:X4} has no contextual forms here and is left as it is");
            }
            Console.WriteLine(PersianShaper.Shape(line));
            break;
        case "unshape":
            Console.WriteLine(PersianShaper.Unshape(line));
            break;
        default:
            var expected = PersianShaper.Shape(PersianShaper.Unshape(line));
            if (expected == line)
            {
                Console.WriteLine("ok");
            }
            else
            {
                Console.WriteLine($"not stored: {expected}");
                exit = 1;
            }
            break;
    }
}
return exit;
