namespace Deck.Text;

/// <summary>How a character takes part in cursive joining.</summary>
internal enum Joining
{
    /// <summary>Joins neither side: spaces, Latin, digits, punctuation, ZWNJ, hamza.</summary>
    None,

    /// <summary>Joins only the letter before it (alef, dal, reh, waw, ...).</summary>
    Right,

    /// <summary>Joins both sides (beh, seen, lam, yeh, ...).</summary>
    Dual,

    /// <summary>Makes its neighbours join and keeps its own look: tatweel and ZWJ.</summary>
    Causing,

    /// <summary>Skipped when looking for neighbours: the short-vowel marks.</summary>
    Transparent,
}

/// <summary>The contextual form a letter takes.</summary>
internal enum Form
{
    Isolated,
    Final,
    Initial,
    Medial,
}

/// <summary>The four shapes of one letter; right-joining letters have no initial or medial shape.</summary>
internal readonly record struct LetterShapes(char Isolated, char Final, char Initial, char Medial)
{
    public char this[Form form] => form switch
    {
        Form.Isolated => Isolated,
        Form.Final => Final,
        Form.Initial => Initial,
        _ => Medial,
    };
}

/// <summary>The letter tables: base letter to its shapes, and every shape back to its letter.</summary>
internal static class Letters
{
    public const char Zwnj = '\u200C';
    public const char Zwj = '\u200D';
    public const char Tatweel = '\u0640';
    public const char Lam = '\u0644';

    /// <summary>Base letter and its isolated, final, initial, medial shapes ('\0' where the letter has none).</summary>
    private static readonly (char Letter, LetterShapes Shapes)[] Table =
    [
        ('\u0621', new('\uFE80', '\0', '\0', '\0')),     // hamza (joins neither side)
        ('\u0622', new('\uFE81', '\uFE82', '\0', '\0')), // alef with madda
        ('\u0623', new('\uFE83', '\uFE84', '\0', '\0')), // alef with hamza above
        ('\u0624', new('\uFE85', '\uFE86', '\0', '\0')), // waw with hamza
        ('\u0625', new('\uFE87', '\uFE88', '\0', '\0')), // alef with hamza below
        ('\u0626', new('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C')), // yeh with hamza
        ('\u0627', new('\uFE8D', '\uFE8E', '\0', '\0')), // alef
        ('\u0628', new('\uFE8F', '\uFE90', '\uFE91', '\uFE92')), // beh
        ('\u0629', new('\uFE93', '\uFE94', '\0', '\0')), // teh marbuta
        ('\u062A', new('\uFE95', '\uFE96', '\uFE97', '\uFE98')), // teh
        ('\u062B', new('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C')), // theh
        ('\u062C', new('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0')), // jeem
        ('\u062D', new('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4')), // hah
        ('\u062E', new('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8')), // khah
        ('\u062F', new('\uFEA9', '\uFEAA', '\0', '\0')), // dal
        ('\u0630', new('\uFEAB', '\uFEAC', '\0', '\0')), // thal
        ('\u0631', new('\uFEAD', '\uFEAE', '\0', '\0')), // reh
        ('\u0632', new('\uFEAF', '\uFEB0', '\0', '\0')), // zain
        ('\u0633', new('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4')), // seen
        ('\u0634', new('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8')), // sheen
        ('\u0635', new('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC')), // sad
        ('\u0636', new('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0')), // dad
        ('\u0637', new('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4')), // tah
        ('\u0638', new('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8')), // zah
        ('\u0639', new('\uFEC9', '\uFECA', '\uFECB', '\uFECC')), // ain
        ('\u063A', new('\uFECD', '\uFECE', '\uFECF', '\uFED0')), // ghain
        ('\u0641', new('\uFED1', '\uFED2', '\uFED3', '\uFED4')), // feh
        ('\u0642', new('\uFED5', '\uFED6', '\uFED7', '\uFED8')), // qaf
        ('\u0643', new('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC')), // Arabic kaf
        ('\u0644', new('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0')), // lam
        ('\u0645', new('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4')), // meem
        ('\u0646', new('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8')), // noon
        ('\u0647', new('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC')), // heh
        ('\u0648', new('\uFEED', '\uFEEE', '\0', '\0')), // waw
        ('\u0649', new('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9')), // alef maksura
        ('\u064A', new('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4')), // Arabic yeh
        ('\u067E', new('\uFB56', '\uFB57', '\uFB58', '\uFB59')), // peh
        ('\u0686', new('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D')), // tcheh
        ('\u0698', new('\uFB8A', '\uFB8B', '\0', '\0')), // jeh
        // Persian kaf and Persian yeh take their own shapes in every form, so text read back (copied, dumped,
        // spoken) carries the Persian letters; the shipped fonts draw them as the Arabic shapes they look like.
        ('\u06A9', new('\uFB8E', '\uFB8F', '\uFB90', '\uFB91')), // keheh
        ('\u06AF', new('\uFB92', '\uFB93', '\uFB94', '\uFB95')), // gaf
        ('\u06C0', new('\uFBA4', '\uFBA5', '\0', '\0')), // heh with yeh above
        ('\u06CC', new('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF')), // Farsi yeh
    ];

    /// <summary>Alef variants that fuse with a preceding lam: alef, its isolated ligature, its final ligature.</summary>
    private static readonly (char Alef, char Isolated, char Final)[] LamAlef =
    [
        ('\u0622', '\uFEF5', '\uFEF6'),
        ('\u0623', '\uFEF7', '\uFEF8'),
        ('\u0625', '\uFEF9', '\uFEFA'),
        ('\u0627', '\uFEFB', '\uFEFC'),
    ];

    private static readonly Dictionary<char, LetterShapes> ShapesOf = Table.ToDictionary(e => e.Letter, e => e.Shapes);

    private static readonly Dictionary<char, (char Isolated, char Final)> LigatureOf =
        LamAlef.ToDictionary(e => e.Alef, e => (e.Isolated, e.Final));

    /// <summary>Every stored shape back to its letter and form.</summary>
    private static readonly Dictionary<char, (char Letter, Form Form)> LetterOf = BuildLetterOf();

    private static readonly Dictionary<char, (char Alef, Form Form)> AlefOfLigature = LamAlef
        .SelectMany(e => new[] { (e.Isolated, (e.Alef, Form.Isolated)), (e.Final, (e.Alef, Form.Final)) })
        .ToDictionary(e => e.Item1, e => e.Item2);

    private static Dictionary<char, (char Letter, Form Form)> BuildLetterOf()
    {
        var map = new Dictionary<char, (char, Form)>();
        foreach (var (letter, shapes) in Table)
        {
            foreach (var form in Enum.GetValues<Form>())
            {
                var shape = shapes[form];
                if (shape != '\0')
                {
                    map.Add(shape, (letter, form));
                }
            }
        }

        return map;
    }

    public static Joining JoiningOf(char c)
    {
        if (c == Tatweel || c == Zwj)
        {
            return Joining.Causing;
        }
        if (ShapesOf.TryGetValue(c, out var shapes))
        {
            return shapes.Final == '\0' ? Joining.None : shapes.Initial == '\0' ? Joining.Right : Joining.Dual;
        }
        return IsMark(c) ? Joining.Transparent : Joining.None;
    }

    /// <summary>A combining mark (short vowels, shadda, superscript alef): it rides on the letter before it.</summary>
    public static bool IsMark(char c) =>
        char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark;

    public static bool TryShapes(char letter, out LetterShapes shapes) => ShapesOf.TryGetValue(letter, out shapes);

    public static bool TryLigature(char alef, out (char Isolated, char Final) ligature) => LigatureOf.TryGetValue(alef, out ligature);

    public static bool TryLetterOf(char shape, out (char Letter, Form Form) letter) => LetterOf.TryGetValue(shape, out letter);

    public static bool TryAlefOfLigature(char shape, out (char Alef, Form Form) alef) => AlefOfLigature.TryGetValue(shape, out alef);

    /// <summary>True for letters of the Arabic block that have no shapes in the table (they pass through as they are).</summary>
    public static bool IsUnshapedArabicLetter(char c) =>
        c is >= '\u0600' and <= '\u06FF' && char.IsLetter(c) && c != Tatweel && !ShapesOf.ContainsKey(c);

    /// <summary>True for Arabic presentation forms (text that has already been shaped).</summary>
    public static bool IsPresentationForm(char c) => c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE';
}
