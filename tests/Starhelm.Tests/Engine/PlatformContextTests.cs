/*
 * Checks that the static façades (Platform, Log, AudioSystem and the engine's static members) work
 * on whichever PlatformContext currently sits in the slot. Replace puts a context there and
 * returns a scope whose disposal brings the previous one back. The tests cover reading and writing
 * through the façades, the independence of a copied context, and a scope that is disposed twice.
 * The slot is shared state, hence the collection, whose classes xUnit does not run beside each
 * other.
 */
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Engine;

[Collection("GlobalState")]
public sealed class PlatformContextTests
{
    [Fact]
    public void The_facades_read_and_write_the_context_in_the_slot_and_a_scope_puts_every_switch_back()
    {
        var before = PlatformContext.Current;
        var store = KeyValueStore.InMemory();
        var sound = new RecordingAudioDevice();
        var engine = new EngineCore();
        var log = new RecordingLogSink();
        var context = new PlatformContext
        {
            Store = store,
            Random = new RandomSource(3),
            DeviceLanguage = "French",
            AudioDevice = sound,
            Engine = engine,
            LogSinks = [log],
            RethrowComponentErrors = true,
            IsDebugBuild = false,
            MinimumLevel = LogLevel.Info,
        };
        using (PlatformContext.Replace(context))
        {
            Assert.Same(store, Platform.Store);
            Assert.Equal("French", Platform.DeviceLanguage);
            Assert.Same(sound, AudioSystem.Device);
            Assert.Same(engine, EngineCore.Current);
            Assert.True(EngineCore.RethrowComponentErrors);
            // The engine was made before the scope began, yet it must report the switch of the
            // context now in the slot.
            Assert.True(engine.RethrowsComponentErrors);
            Assert.False(Log.IsDebugBuild);
            Log.Debug("below the minimum");
            Log.DebugLine("a debug build's line");
            Log.Info("kept");
            // Tests running beside this one may log too; only these three lines are ours.
            string[] ours = ["below the minimum", "a debug build's line", "kept"];
            // With the minimum level at Info and IsDebugBuild false, just the last of the three
            // lines gets through.
            Assert.Equal([(LogLevel.Info, "kept")], log.Lines.Where(l => ours.Contains(l.Message)));

            // A façade's setter lands in the context.
            var quits = 0;
            Platform.QuitRequested = () => quits++;
            Platform.Quit();
            Assert.Equal(1, quits);
            Assert.NotNull(context.QuitRequested);
        }
        // The very same instance must return, not an equal one; the two checks after it show that
        // the façades followed.
        Assert.Same(before, PlatformContext.Current);
        Assert.NotSame(store, Platform.Store);
        Assert.NotSame(engine, EngineCore.Current);
    }

    [Fact]
    public void A_copy_starts_from_the_same_services_and_changing_it_leaves_the_original_alone()
    {
        var original = new PlatformContext { DeviceLanguage = "German", RethrowComponentErrors = true };
        var originalStore = original.Store;
        var copy = original.Copy();
        Assert.Same(originalStore, copy.Store);
        Assert.Equal("German", copy.DeviceLanguage);
        Assert.True(copy.RethrowComponentErrors);

        using (PlatformContext.Replace(copy))
        {
            // The copy is in the slot, so these four setters write to it and the original must not
            // notice.
            Platform.Store = KeyValueStore.InMemory();
            Log.AddSink(new RecordingLogSink());
            EngineCore.RethrowComponentErrors = false;
            AudioSystem.Device = new RecordingAudioDevice();
        }
        Assert.Same(originalStore, original.Store);
        // The sink was added to the copy. Had the two contexts shared one sink list, the original
        // would now hold two.
        Assert.Single(original.LogSinks);
        Assert.True(original.RethrowComponentErrors);
        Assert.IsType<SilentAudioDevice>(original.AudioDevice);
    }

    [Fact]
    public void A_scope_ended_twice_does_not_undo_what_came_after_it()
    {
        var before = PlatformContext.Current;
        var inner = new PlatformContext();
        var scope = PlatformContext.Replace(inner);
        scope.Dispose();
        var later = new PlatformContext();
        using (PlatformContext.Replace(later))
        {
            // The first Dispose already put "before" back. Doing so again here would push "later"
            // out of the slot while its own scope is still open.
            scope.Dispose();
            Assert.Same(later, PlatformContext.Current);
        }
        Assert.Same(before, PlatformContext.Current);
    }
}
