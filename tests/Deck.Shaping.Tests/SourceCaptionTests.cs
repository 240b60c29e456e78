using System.Text.RegularExpressions;
using Deck.Text;

namespace Deck.Shaping.Tests;

/// <summary>
/// The captions written into the code: every string literal under src/ that holds Persian must be exactly
/// what the shaping tool makes of its plain wording (a plain Persian word in a caption shows unjoined).
/// </summary>
public partial class SourceCaptionTests
{
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringLiteral();

    private static readonly Lazy<List<(string Where, string Text)>> All = new(() => Scan().ToList());

    private static List<(string Where, string Text)> Captions()
    {
        // A scan that finds almost nothing means the source layout moved away from it, not that all is well.
        Assert.True(All.Value.Count >= 20, $"only {All.Value.Count} captions found under src/");
        return All.Value;
    }

    private static IEnumerable<(string Where, string Text)> Scan()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains("/bin/") || file.Contains("/obj/"))
            {
                continue;
            }
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match literal in StringLiteral().Matches(lines[i]))
                {
                    var text = Unescaped(literal.Value[1..^1]);
                    if (text.Any(c => c is >= '\u0600' and <= '\u06FF') || PersianShaper.LooksShaped(text))
                    {
                        yield return ($"{Path.GetRelativePath(src, file)}:{i + 1}", text);
                    }
                }
            }
        }
    }

    [Fact]
    public void Every_caption_is_in_stored_form()
    {
        var bad = Captions()
            .Where(c => !PersianShaper.IsStoredForm(c.Text))
            .Select(c => $"{c.Where}: \"{c.Text}\" should be \"{Expected(c.Text)}\"");
        Assert.Empty(bad);
    }

    [Fact]
    public void Captions_write_the_Persian_kaf()
    {
        // The Arabic kaf's isolated and final shapes in a Persian caption are a Persian kaf shaped wrongly.
        var bad = Captions()
            .Where(c => PersianShaper.Unshape(c.Text).Contains('\u0643'))
            .Select(c => $"{c.Where}: \"{c.Text}\" should be \"{PersianShaper.Shape(PersianShaper.Unshape(c.Text).Replace('\u0643', '\u06A9'))}\"");
        Assert.Empty(bad);
    }

    /// <summary>What the shaping tool makes of a caption: of its plain wording, or of the plain text written in its place.</summary>
    private static string Expected(string text) =>
        PersianShaper.Shape(PersianShaper.LooksShaped(text) ? PersianShaper.Unshape(text) : text);

    /// <summary>The literal's characters, with \uXXXX and the like read; a literal with escapes of its own stays as written.</summary>
    private static string Unescaped(string body)
    {
        try
        {
            return Regex.Unescape(body);
        }
        catch (ArgumentException)
        {
            return body;
        }
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository root");
    }
}
