using System.Buffers.Binary;
using NVorbis;

namespace Starhelm.Engine.Audio;

/// <summary>
/// Reads a sound file (Ogg Vorbis or 16-bit WAV) piece by piece as interleaved 16-bit samples, so long music
/// streams from disk instead of being held decoded in memory. Not thread-safe: one reader per sounding voice.
/// </summary>
public sealed class PcmDecoder : IDisposable
{
    private readonly VorbisReader? vorbis;
    private readonly FileStream? wav;
    private readonly long wavDataStart;
    private readonly long wavDataEnd;
    private float[] floats = [];
    private byte[] wavBytes = [];

    private PcmDecoder(VorbisReader reader)
    {
        vorbis = reader;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
    }

    private PcmDecoder(FileStream stream, WavInfo info, long dataStart)
    {
        wav = stream;
        Channels = info.Channels;
        SampleRate = info.SampleRate;
        wavDataStart = dataStart;
        wavDataEnd = dataStart + info.DataBytes;
        stream.Position = dataStart;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Opens a file; throws <see cref="InvalidDataException"/> when it is no sound this reader knows.</summary>
    public static PcmDecoder Open(string filePath)
    {
        if (SoundFileInfo.IsOgg(filePath))
        {
            var reader = new VorbisReader(filePath);
            if (reader.Channels is < 1 or > 2)
            {
                reader.Dispose();
                throw new InvalidDataException($"{reader.Channels} channels");
            }
            return new PcmDecoder(reader);
        }
        if (WavInfo.Read(filePath) is not { BitsPerSample: 16, Channels: 1 or 2 } info)
            throw new InvalidDataException("neither Ogg Vorbis nor 16-bit PCM WAV");
        var stream = File.OpenRead(filePath);
        return new PcmDecoder(stream, info, FindWavData(stream));
    }

    /// <summary>Fills <paramref name="interleaved"/> with whole frames; returns the number of samples written (0 at the end).</summary>
    public int Read(Span<short> interleaved)
    {
        var wanted = interleaved.Length - interleaved.Length % Channels;
        if (vorbis != null)
        {
            if (floats.Length < wanted)
                floats = new float[wanted];
            var got = vorbis.ReadSamples(floats, 0, wanted);
            for (var i = 0; i < got; i++)
                interleaved[i] = (short)Math.Clamp(MathF.Round(floats[i] * 32767f), -32767f, 32767f);
            return got;
        }
        var stream = wav!;
        var bytes = (int)Math.Min(wanted * 2L, wavDataEnd - stream.Position);
        if (bytes <= 0)
            return 0;
        if (wavBytes.Length < bytes)
            wavBytes = new byte[bytes];
        var read = stream.Read(wavBytes, 0, bytes) & ~1;
        for (var i = 0; i < read / 2; i++)
            interleaved[i] = BinaryPrimitives.ReadInt16LittleEndian(wavBytes.AsSpan(i * 2));
        return read / 2;
    }

    /// <summary>Back to the first sample, for a loop.</summary>
    public void Rewind()
    {
        if (vorbis != null)
            vorbis.SeekTo(0);
        else
            wav!.Position = wavDataStart;
    }

    /// <summary>Every sample of the file, interleaved.</summary>
    public short[] ReadAll()
    {
        var all = new List<short>();
        var buffer = new short[8192 * Channels];
        int got;
        while ((got = Read(buffer)) > 0)
            all.AddRange(buffer.AsSpan(0, got));
        return all.ToArray();
    }

    public void Dispose()
    {
        vorbis?.Dispose();
        wav?.Dispose();
    }

    private static long FindWavData(FileStream stream)
    {
        Span<byte> chunk = stackalloc byte[8];
        stream.Position = 12;
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("data"u8))
                return stream.Position;
            stream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException("a WAV file without data");
    }
}
