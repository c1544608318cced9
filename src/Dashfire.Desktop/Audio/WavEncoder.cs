/*
 * Turns a clip's float samples into a complete WAV image inside a buffer the caller provides. The
 * caller sizes that buffer with EncodedSize; Encode then fills in the fixed 44-byte header and
 * writes the samples straight after it.
 */
using System.Buffers.Binary;
using Dashfire.Engine.Audio;

namespace Dashfire.Desktop.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file image, the form raylib's music streams read from memory.</summary>
internal static class WavEncoder
{
    public const int HeaderSize = 44;

    public static int EncodedSize(AudioClip clip) => HeaderSize + (clip.SampleCount * 2);

    public static void Encode(AudioClip clip, Span<byte> destination)
    {
        var dataSize = clip.SampleCount * 2;
        // Checked before the first write, so a short buffer is left unchanged. A longer one is
        // accepted, and its bytes past the image are not touched.
        if (destination.Length < HeaderSize + dataSize)
        {
            throw new ArgumentException($"The WAV image of {clip} needs {HeaderSize + dataSize} bytes.", nameof(destination));
        }

        "RIFF"u8.CopyTo(destination);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], AudioClip.SampleRate);
        // Bytes per second: one channel of 2-byte samples.
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], AudioClip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataSize);

        var samples = clip.Samples;
        var data = destination[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            // A sample of 1.0 becomes 32767 and -1.0 becomes -32767. Without the clamp, 1.5 would
            // give about 49150, which does not fit a short.
            var value = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], value);
        }
    }
}
