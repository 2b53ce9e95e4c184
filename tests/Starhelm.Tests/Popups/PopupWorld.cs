/*
 * Builds an engine with one empty scene and a popup manager, replacing the class-level services
 * with in-memory and recording ones. The constructor resets state, installs the services,
 * registers templates and only then creates the engine and manager. Tests then drive it by feeding
 * input and stepping fixed frames, and read the outcome from the manager and the recorders.
 * Dispose must run, as it restores the platform state that was there before.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Services;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Popups;

/// <summary>
/// A scene with a popup manager over the game's real assets and templates, a recording sound device, recorded
/// analytics, an in-memory store and a pointer; every class-level state put back afterwards.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A field initializer runs before the constructor body, so this snapshot is taken before the
    /// reset and the replacements below.
    /// </summary>
    private readonly PlatformSnapshot saved = PlatformSnapshot.Take();

    public PopupWorld(string? assetsRoot = null, Action<AssetLoader>? register = null)
    {
        ResetClassState();
        Platform.Store = KeyValueStore.InMemory();
        Platform.Assets = new AssetLoader(assetsRoot ?? RepoAssets());
        Platform.DeviceLanguage = "English";
        AudioSystem.Device = Sound;
        Analytics.Service = Recorder;
        EngineCore.RethrowComponentErrors = true;
        Log.AddSink(LogLines);
        SceneTemplates.RegisterPopups(Platform.Assets);
        SoundManagerTemplate.Register(Platform.Assets);
        // Runs after the game's own templates are registered and before the manager exists, so a
        // test's templates are in place for the first GetPopup.
        register?.Invoke(Platform.Assets);
        Engine = new EngineCore { ScreenSize = new Vector2(540, 960) };
        PlatformContext.Current.Engine = Engine;
        Engine.RegisterScene("test", _ => { });
        Engine.LoadScene("test");
        Manager = PopupManager.CreateIn(Engine.ActiveScene);
        Events = new EventSystem(Engine);
    }

    public EngineCore Engine { get; }

    public PopupManager Manager { get; }

    public EventSystem Events { get; }

    public RecordingAudioDevice Sound { get; } = new();

    public RecordingAnalyticsService Recorder { get; } = new();

    public RecordingLogSink LogLines { get; } = new();

    /// <summary>
    /// The compiler fills in this source file's path; three levels up from its folder is the
    /// repository root, where assets lies. It needs the sources at the path they were compiled
    /// from.
    /// </summary>
    public static string RepoAssets([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "assets"));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    /// <summary>Steps until the condition holds and returns the frame time that took (fails after 5 s).</summary>
    public float StepUntil(Func<bool> condition)
    {
        // Stays 0 if the condition already holds; otherwise each frame adds 1/60 s, so 30 frames
        // return about 0.5.
        var time = 0f;
        while (!condition())
        {
            Step();
            time += Frame;
            Assert.True(time < 5f, "the condition never held");
        }
        return time;
    }

    public void PressBack()
    {
        Engine.Input.FeedKey(Key.Escape);
        Step();
    }

    /// <summary>The centre of an object's rect in canvas units (layout must have run).</summary>
    public static Vector2 CentreOf(SceneObject o)
    {
        var rt = (RectTransform)o.Transform;
        return Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
    }

    private Vector2 Viewport(Vector2 canvas) => CanvasFit.Of(Engine).CanvasToViewport(canvas);

    public void Touch(TouchPhase phase, Vector2 canvas)
    {
        Engine.Input.FeedTouch(new Touch(0, phase, Viewport(canvas)));
        Step();
    }

    public void Click(SceneObject o)
    {
        // Measured once, so press and release land on the same point even if the press moves or
        // resizes the object.
        var at = CentreOf(o);
        Touch(TouchPhase.Began, at);
        Touch(TouchPhase.Ended, at);
    }

    /// <summary>The analytics rows recorded so far with this name, as "param=value" lists.</summary>
    public List<string> Rows(string name) =>
        Recorder.Events.Where(e => e.Name == name).Select(e => string.Join(" ", e.Parameters.Select(p => $"{p.Key}={p.Value}"))).ToList();

    public static void ResetClassState()
    {
        GameStateReset.ForTests();
        AudioSystem.ResetForTests();
    }

    public void Dispose()
    {
        // The event system and log sink are detached before the reset, and the snapshot is
        // restored last so that the reset cannot overwrite it.
        Events.Detach();
        Log.RemoveSink(LogLines);
        ResetClassState();
        saved.Restore();
    }
}
