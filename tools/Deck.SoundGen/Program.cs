/*
 * Renders a fixed table of sounds one by one and writes each as a WAV file, leaving a file alone
 * when its bytes already match.
 */
using Deck.SoundGen;

var outDir = "src/Deck.Game/data/Sounds";
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        // Consumes the value too; a trailing --out without one is rejected with exit code 2 before
        // any directory is created.
        outDir = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'");
        Console.Error.WriteLine("usage: Deck.SoundGen [--out DIR]");
        return 2;
    }
}
Directory.CreateDirectory(outDir);
var sounds = new (string Name, Func<Track> Make)[]
{
    ("CardFlip", Sounds.CardFlip),
    ("Coin", Sounds.Coin),
    ("Gift", Sounds.Gift),
    ("ButtonPress", Sounds.ButtonPress),
    ("Music", Music.Render),
};
foreach (var (name, make) in sounds)
{
    var path = Path.Combine(outDir, name + ".wav");
    var bytes = Wav.Encode(make());
    // Works because the noise is seeded, so unchanged code renders identical bytes.
    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
    {
        Console.WriteLine($"{name}: unchanged");
        continue;
    }
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{name}: {bytes.Length} bytes");
}
return 0;
