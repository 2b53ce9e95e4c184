using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Desktop.Gallery;

/// <summary>What a gallery built on a made-up save needs first: a store of its own, the popups and the sounds.</summary>
internal static class SampleSaveScene
{
    public static void Prepare(string gallery)
    {
        // The made-up save must never reach the player's own.
        Platform.Store = KeyValueStore.InMemory();
        Log.Info($"{gallery} gallery: the store is in memory for this run; nothing is saved.");
        SceneTemplates.RegisterPopups(Platform.Assets);
        SoundManagerTemplate.Register(Platform.Assets);
        SoundManager.EnsureRunning();
    }
}
