/*
 * Walks the chunks of a RIFF/WAVE file from the start and stops at the data chunk, without reading
 * the samples. The format fields come from the "fmt " chunk, so that one has to precede "data".
 * Other chunks are skipped by their stated size.
 */
using System.Buffers.Binary;

namespace Starhelm.Engine.Audio;

/// <summary>Reads what a WAV file's header says: channels, sample rate, bits and the length of its data.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    /// <summary>
    /// Bytes divided by bytes per second: 176400 data bytes at 2 channels, 44100 Hz and 16 bits
    /// give 1 second.
    /// </summary>
    public float Length => Channels <= 0 || SampleRate <= 0 || BitsPerSample <= 0 ? 0f : DataBytes / (float)(Channels * SampleRate * (BitsPerSample / 8));

    /// <summary>The header of a RIFF/WAVE file, or null when it is none.</summary>
    public static WavInfo? Read(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            return null;
        int channels = 0, rate = 0, bits = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) < 16)
                    return null;
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]);
                // Skips what is left of the chunk, plus the pad byte that follows an odd size:
                // size 18 skips 2 more bytes, size 17 skips 1 and the pad.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels == 0)
                    return null;
                // A file cut short counts only the bytes present: a stated 1000 with 600 left
                // gives 600.
                var available = (int)Math.Min(size, stream.Length - stream.Position);
                return new WavInfo(channels, rate, bits, available);
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return null;
    }
}
