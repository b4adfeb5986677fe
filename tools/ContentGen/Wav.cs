/*
 * Builds a whole WAV file in memory from float samples, with 44 header bytes at fixed offsets and
 * then two little-endian bytes per sample, and writes it in one call.
 */
using System.Buffers.Binary;

namespace Skyburst.ContentGen;

/// <summary>16-bit PCM mono WAV writer: a bare RIFF header and the samples, nothing that varies between runs.</summary>
internal static class Wav
{
    public const int SampleRate = 44100;

    /// <summary>
    /// An empty array gives a header-only file of 44 bytes, and an existing file at path is
    /// replaced.
    /// </summary>
    public static void Write(string path, float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var buf = new byte[44 + dataBytes];
        var s = buf.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size excludes its first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes first so that a sample of 1.5 becomes 32767 instead of wrapping in
            // the cast to short.
            int v = (int)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)v);
        }

        File.WriteAllBytes(path, buf);
    }
}
