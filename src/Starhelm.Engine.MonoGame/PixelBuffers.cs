namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Managed arrays that pictures are rasterized into and uploaded from, reused: a large array made for every
/// picture would land on the large-object heap and bring a full collection every few uploads, in the middle
/// of a frame. Only a few megabytes of free arrays are kept; a larger picture gets an array of its own.
/// Workers take arrays and the drawing thread gives them back, so it is locked.
/// </summary>
internal sealed class PixelBuffers
{
    private const long KeptBytes = 6L * 1024 * 1024;
    private readonly List<byte[]> free = [];
    private readonly Lock sync = new();
    private long freeBytes;

    /// <summary>An array of at least <paramref name="length"/> bytes that never moves (native code draws into it), its contents undefined.</summary>
    public byte[] Take(int length)
    {
        lock (sync)
        {
            var best = -1;
            for (var i = 0; i < free.Count; i++)
            {
                if (free[i].Length >= length && (best < 0 || free[i].Length < free[best].Length))
                    best = i;
            }
            if (best >= 0)
            {
                var found = free[best];
                free.RemoveAt(best);
                freeBytes -= found.Length;
                return found;
            }
        }
        return GC.AllocateUninitializedArray<byte>(length, pinned: true);
    }

    /// <summary>Gives an array back once its pixels are uploaded.</summary>
    public void Give(byte[] buffer)
    {
        lock (sync)
        {
            if (freeBytes + buffer.Length > KeptBytes)
                return;
            free.Add(buffer);
            freeBytes += buffer.Length;
        }
    }

    /// <summary>Bytes of the free arrays kept.</summary>
    public long FreeBytes
    {
        get
        {
            lock (sync)
                return freeBytes;
        }
    }
}
