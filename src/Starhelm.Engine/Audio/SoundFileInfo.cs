using NVorbis;

namespace Starhelm.Engine.Audio;

/// <summary>What a sound file holds, read from its header: channels, sample rate and length in sample frames.</summary>
public readonly record struct SoundFileInfo(int Channels, int SampleRate, long Frames)
{
    /// <summary>Seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : (float)((double)Frames / SampleRate);

    /// <summary>
    /// The header of an Ogg Vorbis or WAV file (told apart by their first bytes, not the file name), or null when
    /// the file is neither. Throws <see cref="IOException"/> when it cannot be read.
    /// </summary>
    public static SoundFileInfo? Read(string filePath)
    {
        if (IsOgg(filePath))
        {
            try
            {
                using var reader = new VorbisReader(filePath);
                return reader.Channels is < 1 or > 2 || reader.SampleRate <= 0
                    ? null
                    : new SoundFileInfo(reader.Channels, reader.SampleRate, reader.TotalSamples);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException
                                          or IndexOutOfRangeException or NullReferenceException or EndOfStreamException)
            {
                // NVorbis reports a damaged stream in several ways; every one means "not a sound we can play".
                return null;
            }
        }
        if (WavInfo.Read(filePath) is not { } wav || wav.Channels <= 0 || wav.BitsPerSample != 16)
            return null;
        return new SoundFileInfo(wav.Channels, wav.SampleRate, wav.DataBytes / (wav.Channels * 2));
    }

    internal static bool IsOgg(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        Span<byte> head = stackalloc byte[4];
        return stream.Read(head) == 4 && head.SequenceEqual("OggS"u8);
    }
}
