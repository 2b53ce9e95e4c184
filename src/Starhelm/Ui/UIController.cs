using System.Numerics;
using Starhelm.Engine.Ui;
using Starhelm.Services;
using Starhelm.Util;

namespace Starhelm.Ui;

/// <summary>
/// Base of the full-screen controllers (start screen, game screen, menu): fades its contents in and out, opens
/// the settings, and tells everyone who lays themselves out when the screen size changes.
/// </summary>
public abstract class UIController : Starhelm.Engine.Scenes.Component
{
    /// <summary>The fade of the contents; the same as a popup's fade.</summary>
    public const float DefaultAnimationTime = 0.35f;

    /// <summary>Raised when the screen size is (re)considered; subscribers lay themselves out again.</summary>
    public static event Action? OnScreenResolutionChanged;

    public float animationTime = DefaultAnimationTime;

    public ContentGroup? uiContents;

    /// <summary>Callbacks for the next time the contents have faded in; each runs once.</summary>
    public readonly List<Action> OnContentDidShow = [];

    /// <summary>Callbacks for the next time the contents start to fade out; each runs once.</summary>
    public readonly List<Action> OnContentWillHide = [];

    /// <summary>The scene's popups, given by the scene builder (the popup framework lives above this folder).</summary>
    public IScreenPopups? popups;

    /// <summary>How many times its short side a tall screen's long side is at least.</summary>
    public const int TallRatio = 2;

    /// <summary>True on screens whose long side is at least twice the short side (whole pixels, integer division).</summary>
    public static bool IsIphoneXOrSimilar => IsTall(Starhelm.Engine.Engine.Current?.ScreenSize ?? new Vector2(1080, 1920));

    public static bool IsTall(Vector2 screenSize)
    {
        var width = (int)screenSize.X;
        var height = (int)screenSize.Y;
        var shorter = Math.Min(width, height);
        if (shorter <= 0)
            return false;
        return Math.Max(width, height) / shorter >= TallRatio;
    }

    protected override void Awake()
    {
        RaiseScreenResolutionChanged();
        // A desktop window can be resized at any time, so the size is watched for as long as this screen lives.
        StartTask(WatchResolution());
    }

    private IEnumerator<object?> WatchResolution()
    {
        var last = Vector2.Zero;
        while (true)
        {
            var size = Engine.ScreenSize;
            if (size != last)
            {
                last = size;
                yield return null;
                RaiseScreenResolutionChanged();
            }
            yield return null;
        }
    }

    public static void RaiseScreenResolutionChanged() => OnScreenResolutionChanged?.Invoke();

    public void ShowContents() => ShowContents(null);

    public void HideContents() => HideContents(null);

    public virtual void ShowContents(Action? onDone)
    {
        this.Animate(animationTime, p => SetAlpha(p), EaseType.Linear, () =>
        {
            ContentDidShow();
            if (uiContents != null)
                uiContents.Interactable = true;
            onDone?.Invoke();
        });
    }

    public virtual void HideContents(Action? onDone)
    {
        ContentWillHide();
        if (uiContents != null)
            uiContents.Interactable = false;
        this.Animate(animationTime, p => SetAlpha(1f - p), EaseType.Linear, onDone);
    }

    public virtual void ContentDidShow() => FireOnce(OnContentDidShow);

    public virtual void ContentWillHide() => FireOnce(OnContentWillHide);

    /// <summary>The settings button: records the click, fades out and shows the settings; closing them fades back in.</summary>
    public virtual void ShowSettingsScreen()
    {
        var scene = SceneObject.Scene.Name;
        Analytics.UiInteraction("Click", scene, "SettingsButton", "Settings_From_" + scene);
        HideContents(() =>
        {
            if (popups != null)
                popups.ShowSettings(ShowContents);
            else
                ShowContents();
        });
    }

    private void SetAlpha(float alpha)
    {
        if (uiContents != null)
            uiContents.Alpha = alpha;
    }

    private static void FireOnce(List<Action> callbacks)
    {
        // Copied first: a callback may add callbacks for the next show, which must not run now.
        var now = callbacks.ToArray();
        callbacks.Clear();
        foreach (var callback in now)
            callback();
    }

    internal static void ResetForTests() => OnScreenResolutionChanged = null;
}
