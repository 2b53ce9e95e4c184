/*
 * Builds the whole file in memory, a 44-byte header and then the samples, so both size fields are
 * computed from the clip before any sample is written.
 */
using System.Buffers.Binary;

namespace Starhelm.Tools.Sound;

/// <summary>Encodes a clip as a 16-bit PCM RIFF/WAVE file, the format the game's audio loader reads.</summary>
public static class WavWriter
{
    public static byte[] Encode(AudioBuffer clip)
    {
        var channels = clip.ChannelCount;
        var dataBytes = clip.Length * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field itself: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioBuffer.SampleRate);
        // Bytes per second, which must agree with the rate and frame size beside it; a stereo
        // frame is 2 * 2 = 4 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioBuffer.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var offset = 44;
        for (var n = 0; n < clip.Length; n++)
        {
            // Samples interleave by frame: channel 0, channel 1, then the next frame. Each channel
            // must hold at least clip.Length samples.
            for (var c = 0; c < channels; c++)
            {
                // Full scale is never reached: -32768 and 32767 are kept out so no sample clips.
                var value = (short)Math.Clamp(Math.Round(clip.Channels[c][n] * 32767.0), -32766, 32766);
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], value);
                offset += 2;
            }
        }
        return bytes;
    }

    /// <summary>
    /// Replaces a file already at the path; its folder must exist.
    /// </summary>
    public static void Write(string path, AudioBuffer clip) => File.WriteAllBytes(path, Encode(clip));
}
