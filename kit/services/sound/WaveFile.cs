/*
 * Builds the header and samples in one in-memory array and writes it to disk in a single call, so
 * the header's sizes come straight from the sample count.
 */
using System.Buffers.Binary;
using Engine;

namespace Kelvra;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file, for listening to the game's sounds outside the game.</summary>
public static class WaveFile
{
    public static void Write(string path, AudioClip clip)
    {
        var samples = clip.Samples;
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the 8 bytes of the tag and the size itself: 44 - 8 + data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);                       // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        // Clamping first keeps the scaled value within a short: 1.5 becomes 32767 and -1 becomes
        // -32767.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        // An existing file at the path is overwritten.
        File.WriteAllBytes(path, bytes);
    }
}
