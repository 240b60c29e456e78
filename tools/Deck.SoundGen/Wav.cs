/*
 * Builds the whole file in memory: a fixed 44-byte header, then one little-endian 16-bit sample
 * per track entry.
 */
using System.Buffers.Binary;

namespace Deck.SoundGen;

/// <summary>Writes a track as a mono 16-bit PCM RIFF/WAVE file.</summary>
public static class Wav
{
    public static byte[] Encode(Track track)
    {
        var data = track.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes (tag and this field): 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Track.Rate);
        // Bytes per second: 22050 samples of 2 bytes give 44100.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Track.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < track.Length; i++)
        {
            // Clamping must precede the cast, or loud samples would wrap: 1.5 scales to 49150.5
            // and is held at 32767.
            var v = (short)Math.Clamp(Math.Round(track.Samples[i] * 32767), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return bytes;
    }
}
