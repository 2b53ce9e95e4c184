using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Ui;
using Starhelm.Services;
using Starhelm.Ui;
using Starhelm.Util;

namespace Starhelm.Menu;

/// <summary>
/// The menu's full-screen controller: vertical gestures page the menu, horizontal ones page the current page when
/// it is a pager; on release a drag past a third of the width (a quarter of the height) changes page. It also
/// opens the galleries and reports page changes.
/// </summary>
public sealed class MenuAnimationController : UIController
{
    public const string UiLocation = "Menu";

    public MenuAnimableScreen? menuSelectionScreen;
    public MenuScreen[] menuScreens = [];
    public ParticleEmitter? menuParticles;
    public MenuAnimableScreen? currentScreen;
    public int lastSelectedScreen = -1;
    public Vector2 animationPercentaje;
    public Vector2 screenPercentageToChange = new(0.33f, 0.25f);
    public SwipeDirection optionChosed = SwipeDirection.Stationary;
    public Axis currentAxis = Axis.All;
    public Vector2 maxMovementAmount = Vector2.One;
    public bool dragDisabled;
    public bool useGesture;

    protected override void Awake()
    {
        OnScreenResolutionChanged += FitDragToCanvas;
        base.Awake();
        SwipeDragRecognizer.OnGestureStarted += OnGestureStarted;
        SwipeDragRecognizer.OnSwipe += SwipeRecognized;
        SwipeDragRecognizer.OnDrag += OnDrag;
        SwipeDragRecognizer.OnDragFinished += DragFinishedRecognized;
        if (menuSelectionScreen != null)
        {
            menuSelectionScreen.OnTargetScreenChanged += OnTargetScreenChanged;
            menuSelectionScreen.OnTargetScreenReached += OnTargetScreenReached;
        }
    }

    protected override void OnDestroy()
    {
        OnScreenResolutionChanged -= FitDragToCanvas;
        SwipeDragRecognizer.OnGestureStarted -= OnGestureStarted;
        SwipeDragRecognizer.OnSwipe -= SwipeRecognized;
        SwipeDragRecognizer.OnDrag -= OnDrag;
        SwipeDragRecognizer.OnDragFinished -= DragFinishedRecognized;
        if (menuSelectionScreen != null)
        {
            menuSelectionScreen.OnTargetScreenChanged -= OnTargetScreenChanged;
            menuSelectionScreen.OnTargetScreenReached -= OnTargetScreenReached;
        }
    }

    // The drag comes in window fractions; a letterboxed page covers only part of the window, and dividing by that
    // part keeps the page under the finger and the thresholds in page fractions.
    private void FitDragToCanvas()
    {
        var fit = CanvasFit.Of(Engine);
        if (fit.ScreenSize.X > 0 && fit.ScreenSize.Y > 0)
            maxMovementAmount = fit.CanvasSize * fit.Scale / fit.ScreenSize;
    }

    public void DisableDrag() => dragDisabled = true;

    public void EnableDrag() => dragDisabled = false;

    /// <summary>Ignores the rest of the gesture in progress; the next one is handled.</summary>
    public void SkipNextInput()
    {
        dragDisabled = false;
        useGesture = false;
    }

    public void OnGestureStarted() => useGesture = !dragDisabled;

    // Buttons hear a release after the frame's gestures; the release is handled a frame later so that an arrow
    // click made by the same release is seen first, as the pagers' flags expect.
    private void SwipeRecognized(SwipeDirection direction)
    {
        if (useGesture)
            this.DoOnNextFrame(() => OnSwipe(direction));
    }

    private void DragFinishedRecognized()
    {
        if (useGesture)
            this.DoOnNextFrame(OnDragFinished);
    }

    public void OnTargetScreenChanged() => currentScreen = null;

    public void OnTargetScreenReached()
    {
        if (menuSelectionScreen == null)
            return;
        var index = menuSelectionScreen.currentElementIndex;
        if (lastSelectedScreen != -1 && lastSelectedScreen != index)
        {
            Analytics.UiInteraction("Swipe", UiLocation, "MenuChangeScreen",
                "MenuChangeScreen_From_" + ScreenName(lastSelectedScreen) + "_To_" + ScreenName(index));
        }
        lastSelectedScreen = index;
        var page = index >= 0 && index < menuScreens.Length ? menuScreens[index] : null;
        page?.ScreenShowed();
        currentScreen = page as MenuAnimableScreen;
    }

    private string ScreenName(int index) => index >= 0 && index < menuScreens.Length ? menuScreens[index].SceneObject.Name : "";

    public void OnSwipe(SwipeDirection direction)
    {
        if (!useGesture)
            return;
        optionChosed = direction;
        var vertical = direction is SwipeDirection.Up or SwipeDirection.Down
            || (direction == SwipeDirection.Stationary && currentAxis == Axis.Vertical);
        var horizontal = direction is SwipeDirection.Left or SwipeDirection.Right
            || (direction == SwipeDirection.Stationary && currentAxis == Axis.Horizontal);
        if (vertical)
            menuSelectionScreen?.OnSwipe(direction);
        else if (horizontal)
            currentScreen?.OnSwipe(direction);
        optionChosed = SwipeDirection.Stationary;
    }

    public void OnDrag(SwipeDirection direction, Vector2 movementAmount)
    {
        if (!useGesture)
            return;
        animationPercentaje = movementAmount / maxMovementAmount;
        float deciding;
        float threshold;
        switch (direction)
        {
            case SwipeDirection.Up or SwipeDirection.Down:
                currentAxis = Axis.Vertical;
                optionChosed = animationPercentaje.Y >= 0f ? SwipeDirection.Up : SwipeDirection.Down;
                menuSelectionScreen?.OnDrag(optionChosed, animationPercentaje);
                deciding = MathF.Abs(animationPercentaje.Y);
                threshold = screenPercentageToChange.Y;
                break;
            case SwipeDirection.Left or SwipeDirection.Right:
                currentAxis = Axis.Horizontal;
                optionChosed = animationPercentaje.X >= 0f ? SwipeDirection.Right : SwipeDirection.Left;
                currentScreen?.OnDrag(optionChosed, animationPercentaje);
                deciding = MathF.Abs(animationPercentaje.X);
                threshold = screenPercentageToChange.X;
                break;
            default:
                currentAxis = Axis.All;
                deciding = 0f;
                threshold = 1f;
                break;
        }
        if (deciding < threshold)
            optionChosed = SwipeDirection.Stationary;
    }

    /// <summary>A drag far enough changes page in its direction; a shorter one snaps back.</summary>
    public void OnDragFinished()
    {
        if (useGesture)
            OnSwipe(optionChosed);
    }

    /// <summary>The page keys, the shoulders and the wheel: −1 the page above, +1 the page below.</summary>
    public void PageBy(int step)
    {
        if (dragDisabled || menuSelectionScreen == null || step == 0)
            return;
        if (step < 0)
            menuSelectionScreen.UpButtonPressed();
        else
            menuSelectionScreen.DownButtonPressed();
    }

    /// <summary>
    /// An arrow no control took: up and down page the menu, left and right move within the page shown (the
    /// planets, the modificator strip, the timeline's years).
    /// </summary>
    public bool MoveWithin(MoveDirection direction)
    {
        if (dragDisabled || menuSelectionScreen == null)
            return false;
        if (direction is MoveDirection.Up or MoveDirection.Down)
        {
            PageBy(direction == MoveDirection.Up ? -1 : 1);
            return true;
        }
        var index = menuSelectionScreen.currentElementIndex;
        return index >= 0 && index < menuScreens.Length && menuScreens[index].MoveWithin(direction);
    }

    public void ShowDeathsGallery()
    {
        Analytics.UiInteraction("Click", UiLocation, "DeathsGalleryButton", "DeathsGallery_From_Menu");
        ShowGallery((menuPopups, onHide) => menuPopups.ShowDeathsGallery(onHide));
    }

    public void ShowAchievementsGallery()
    {
        Analytics.UiInteraction("Click", UiLocation, "AchievementsGalleryButton", "AchievementsGallery_From_Menu");
        ShowGallery((menuPopups, onHide) => menuPopups.ShowAchievementsGallery(onHide));
    }

    // Without the menu's popups (given by the scene builder) the menu comes back where it was.
    private void ShowGallery(Action<IMenuPopups, Action> show)
    {
        HideContents(() =>
        {
            if (popups is IMenuPopups menuPopups)
                show(menuPopups, ShowContents);
            else
                ShowContents();
        });
    }

    public override void ShowContents(Action? onDone)
    {
        // Reduced motion: no drifting stars behind the menu.
        if (!PlayerSettings.ReducedMotion)
            menuParticles?.Play();
        // Gestures page the menu again; the one that closed a popup began while drag was off and stays ignored.
        EnableDrag();
        base.ShowContents(onDone);
    }

    public override void HideContents(Action? onDone)
    {
        // While the contents are away a popup has the finger.
        DisableDrag();
        menuParticles?.Stop();
        base.HideContents(() =>
        {
            menuParticles?.Clear();
            onDone?.Invoke();
        });
    }
}
