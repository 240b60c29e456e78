/*
 * Finds the game's data folder from the test binaries and reads just enough of a picture or sound
 * file to report its format. PngSize and Wav return null both for a missing file and for one of
 * another format, so a test can treat the two alike. Data is worked out once, when the class is
 * initialised.
 */
using System.Buffers.Binary;

namespace Deck.Art.Tests;

/// <summary>Paths of the shipped data and small readers for PNG and WAV headers.</summary>
internal static class Files
{
    public static readonly string Data = FindData();

    private static string FindData()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the binaries to the folder that holds Deck.slnx; dir ends as null when no
        // parent has it, and the throw below reports that.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found"), "src", "Deck.Game", "data");
    }

    /// <summary>Width and height from a PNG's header, or null when the file is not a PNG.</summary>
    public static (int W, int H)? PngSize(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        // A PNG opens with an 8-byte signature, then the IHDR chunk: length at 8, name at 12,
        // width at 16 and height at 20, both big-endian. 24 bytes therefore suffice.
        if (f.Read(head) != 24 || !head[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }) || !head[12..16].SequenceEqual("IHDR"u8))
        {
            return null;
        }
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    public sealed record WavInfo(int Channels, int Rate, int Bits, double Seconds);

    /// <summary>Format and length of a PCM WAV file, or null when it is not one.</summary>
    public static WavInfo? Wav(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var b = File.ReadAllBytes(path);
        if (b.Length < 44 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }
        // Chunks start after "RIFF", the 4-byte size and "WAVE".
        var pos = 12;
        int channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id.SequenceEqual("fmt "u8))
            {
                // Format code 1 is plain PCM; the length formula below holds for that alone.
                if (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8)) != 1)
                {
                    return null;
                }
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id.SequenceEqual("data"u8) && rate > 0)
            {
                // Bytes divided by bytes per frame, then by rate: 44100 bytes of mono 16-bit sound
                // at 22050 Hz last 1 second. The rate test above makes sure that "fmt " was read
                // first.
                return new WavInfo(channels, rate, bits, size / (double)(channels * bits / 8) / rate);
            }
            // Chunks are padded to an even length, so one of 5 bytes moves the position on by 8 +
            // 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        return null;
    }
}
