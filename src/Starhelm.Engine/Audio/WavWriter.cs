/*
 * Builds the whole file in memory as a 44-byte header followed by the samples, then returns it or
 * saves it. Encode does the work, and Write passes its bytes to the disk, replacing a file already
 * at that path.
 */
using System.Buffers.Binary;

namespace Starhelm.Engine.Audio;

/// <summary>Writes 16-bit PCM RIFF/WAVE files: the synthesizer's intermediates, test sounds and the gallery's click.</summary>
public static class WavWriter
{
    /// <summary>One array per channel (mono or stereo), samples in −1..1.</summary>
    public static byte[] Encode(IReadOnlyList<double[]> channels, int sampleRate)
    {
        // Channels of zero length pass and give a file of just the header.
        if (channels.Count is < 1 or > 2 || channels.Any(c => c.Length != channels[0].Length))
            throw new ArgumentException("A WAV file here is mono or stereo, every channel of one length.", nameof(channels));
        var count = channels.Count;
        var frames = channels[0].Length;
        // Two bytes per sample: 100 stereo frames make 400 data bytes and a 444-byte file.
        var dataBytes = frames * count * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 bytes of tag and size, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)count);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * count * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(count * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var offset = 44;
        for (var n = 0; n < frames; n++)
        {
            // Samples are interleaved by frame: in stereo, frame 0 fills offsets 44 and 46, frame
            // 1 fills 48 and 50.
            for (var c = 0; c < count; c++)
            {
                // Full scale is kept out so no sample clips.
                var value = (short)Math.Clamp(Math.Round(channels[c][n] * 32767.0), -32766, 32766);
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], value);
                offset += 2;
            }
        }
        return bytes;
    }

    public static void Write(string path, IReadOnlyList<double[]> channels, int sampleRate) =>
        File.WriteAllBytes(path, Encode(channels, sampleRate));
}
