/*
 * Parses a WAV file held in memory into per-channel samples, throwing InvalidDataException at the
 * first rule it breaks. Parse is the one way to get an instance: it checks the RIFF header, walks
 * the chunks to collect format and data, then splits the interleaved frames. The name passed in
 * serves the error messages alone.
 */
using System.Buffers.Binary;
using System.Text;

namespace Starhelm.Tests.Sound;

/// <summary>
/// A strict reader for the game's WAV assets, written apart from the writer so the two cannot share a
/// mistake: RIFF/WAVE, PCM, 16-bit, 44.1 kHz, mono or stereo. Samples come back as -1..1.
/// </summary>
internal sealed class WavFile
{
    private WavFile(int channels, double[][] samples, short[][] raw)
    {
        Channels = channels;
        Samples = samples;
        Raw = raw;
    }

    public const int SampleRate = 44100;

    public int Channels { get; }

    public double[][] Samples { get; }

    public short[][] Raw { get; }

    /// <summary>
    /// Parse gives each channel the same number of frames, so the first one speaks for both.
    /// </summary>
    public int Length => Samples[0].Length;

    public double Seconds => (double)Length / SampleRate;

    public static WavFile Parse(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        Require(bytes.Length >= 44, name, "is shorter than a WAV header");
        Require(Encoding.ASCII.GetString(bytes, 0, 4) == "RIFF" && Encoding.ASCII.GetString(bytes, 8, 4) == "WAVE", name, "is not RIFF/WAVE");
        // The RIFF size leaves out the tag and the size field itself: a 44-byte file must store
        // 36.
        Require(BinaryPrimitives.ReadInt32LittleEndian(span[4..]) == bytes.Length - 8, name, "has a RIFF size that does not match the file");

        int? channels = null;
        byte[]? data = null;
        // The first chunk follows the 12 bytes of RIFF tag, size and WAVE tag.
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(offset + 4)..]);
            // Must precede the Slice below, which would otherwise throw a range error without the
            // file's name. A stored size past the int range reads as negative and is refused here.
            Require(size >= 0 && offset + 8 + size <= bytes.Length, name, $"has a truncated '{id}' chunk");
            var body = span.Slice(offset + 8, size);
            if (id == "fmt ")
            {
                Require(BinaryPrimitives.ReadInt16LittleEndian(body) == 1, name, "is not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                Require(channels is 1 or 2, name, $"has {channels} channels");
                Require(BinaryPrimitives.ReadInt32LittleEndian(body[4..]) == SampleRate, name, "is not 44.1 kHz");
                // Two bytes per sample: 88200 for mono, 176400 for stereo.
                Require(BinaryPrimitives.ReadInt32LittleEndian(body[8..]) == SampleRate * channels.Value * 2, name, "has a wrong byte rate");
                Require(BinaryPrimitives.ReadInt16LittleEndian(body[12..]) == channels.Value * 2, name, "has a wrong block align");
                Require(BinaryPrimitives.ReadInt16LittleEndian(body[14..]) == 16, name, "is not 16-bit");
            }
            else if (id == "data")
            {
                data = body.ToArray();
            }
            // Chunks are padded to even length and the pad byte isn't counted in the size, so a
            // 5-byte chunk advances 14. Unknown chunks are stepped over the same way.
            offset += 8 + size + (size & 1);
        }
        Require(channels is not null, name, "has no fmt chunk");
        Require(data is not null, name, "has no data chunk");
        // Checked after the loop, since the frame size needs the channel count: stereo data must
        // be a multiple of 4 bytes.
        Require(data!.Length % (channels!.Value * 2) == 0, name, "has a partial sample frame");

        var frames = data.Length / (channels.Value * 2);
        var raw = new short[channels.Value][];
        var samples = new double[channels.Value][];
        for (var c = 0; c < channels.Value; c++)
        {
            raw[c] = new short[frames];
            samples[c] = new double[frames];
        }
        for (var n = 0; n < frames; n++)
        {
            for (var c = 0; c < channels.Value; c++)
            {
                // Samples are interleaved by frame: in stereo, frame 3 of channel 1 starts at byte
                // (3 * 2 + 1) * 2 = 14.
                var value = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan((n * channels.Value + c) * 2));
                raw[c][n] = value;
                // -32768 becomes exactly -1, while 32767 stays just under 1.
                samples[c][n] = value / 32768.0;
            }
        }
        return new WavFile(channels.Value, samples, raw);
    }

    private static void Require(bool condition, string name, string problem)
    {
        if (!condition)
            throw new InvalidDataException($"{name} {problem}");
    }
}
