/*
 * Writes a window rectangle and full-screen flag to an in-memory store through WindowMemory and
 * expects the same values back. Read must give null instead when the store had stopped writing, or
 * when a stored width or height is out of range.
 */
using Microsoft.Xna.Framework;
using Starhelm.Engine.MonoGame;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>The window's place and size in the save store.</summary>
public sealed class WindowMemoryTests
{
    [Fact]
    public void The_window_is_kept_in_a_writable_store_and_left_out_of_a_read_only_one()
    {
        using var store = KeyValueStore.InMemory();
        // x is -300, as on a display left of the primary one, so a negative position has to come
        // back unchanged.
        WindowMemory.Write(store, new Rectangle(-300, 40, 450, 800), fullScreen: true);
        Assert.Equal((new Rectangle(-300, 40, 450, 800), true), WindowMemory.Read(store));

        using var readOnly = KeyValueStore.InMemory();
        readOnly.StopWriting(StoreProblem.ReadOnly);
        WindowMemory.Write(readOnly, new Rectangle(0, 0, 450, 800), fullScreen: false);
        Assert.Null(WindowMemory.Read(readOnly));
        Assert.False(readOnly.HasKey(WindowMemory.WidthKey));
    }

    [Theory]
    [InlineData(0, 800)]
    [InlineData(450, -5)]
    [InlineData(99999, 800)]
    public void A_size_that_cannot_be_right_is_not_used(int width, int height)
    {
        using var store = KeyValueStore.InMemory();
        // The numbers go in key by key instead of through Write, so Read itself has to turn down a
        // zero, negative or oversized side.
        store.SetInt(WindowMemory.XKey, 10);
        store.SetInt(WindowMemory.YKey, 10);
        store.SetInt(WindowMemory.WidthKey, width);
        store.SetInt(WindowMemory.HeightKey, height);
        Assert.Null(WindowMemory.Read(store));
    }
}
