using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Ui;
using static Starhelm.Ui.UiParts;

namespace Starhelm.App;

/// <summary>
/// A small strip along the top of the screen telling the player, once per kind of problem in a run, that the
/// game cannot save; a tap closes it. It watches the store rather than being told, so a save that fails on any
/// screen shows it.
/// </summary>
public sealed class StoreNoticeBanner : Component
{
    // Once per run, not once per scene: the player has been told.
    private static readonly HashSet<StoreProblem> Told = [];

    internal SceneObject? strip;
    internal Text? message;

    /// <summary>The problem the strip shows now, or none (tests read it).</summary>
    public StoreProblem Showing { get; private set; }

    /// <summary>Adds the strip, hidden, to <paramref name="canvas"/>.</summary>
    public static StoreNoticeBanner AddTo(SceneObject canvas)
    {
        var o = canvas.AddPlacedChild("StoreNotice", new Vector2(0.5f, 1f), new Vector2(640, 170), new Vector2(0, -8), new Vector2(0.5f, 1f));
        o.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.08f, 0.1f, 0.14f, 0.94f);
            i.RaycastTarget = true;
        });
        var textHolder = o.AddStretchedChild("Message", 18, 50, 18, 8);
        var text = Body(textHolder, "", TextSizes.Minimum, Theme.Ink);
        var hint = o.AddPlacedChild("Dismiss", new Vector2(0.5f, 0f), new Vector2(600, 42), new Vector2(0, 6), new Vector2(0.5f, 0f));
        var hintText = Label(hint, Localization.Localization.Current.Get(StoreNotice.DismissKey), TextSizes.Minimum, Theme.Steel, TextAnchor.MiddleCenter);
        var button = o.AddComponent<Button>();
        var holder = new SceneObject("StoreNoticeWatcher", canvas);
        var banner = holder.AddComponent<StoreNoticeBanner>(b =>
        {
            b.strip = o;
            b.message = text;
        });
        button.OnClick.AddListener(banner.Dismiss);
        hintText.Wrap = false;
        o.SetActive(false);
        return banner;
    }

    protected override void Update()
    {
        var problem = Platform.Store.Problem;
        if (problem == StoreProblem.None || problem == Showing || !Told.Add(problem))
            return;
        var key = StoreNotice.KeyFor(problem);
        if (key == null || message == null || strip == null)
            return;
        message.Value = Localization.Localization.Current.Get(key);
        strip.SetActive(true);
        Showing = problem;
        Log.Info($"[Store] The player is told: {key}.");
    }

    public void Dismiss()
    {
        strip?.SetActive(false);
        Showing = StoreProblem.None;
    }

    /// <summary>Forgets what was told (tests only).</summary>
    internal static void ResetForTests() => Told.Clear();
}
