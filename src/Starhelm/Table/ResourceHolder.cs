using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Services;
using Starhelm.Ui;
using Starhelm.Util;

namespace Starhelm.Table;

/// <summary>
/// One resource gauge: an icon that fills from the bottom, a ring tinted while it changes, particles, trend
/// arrows, the frame of a protected gauge, and the hint dot under it whose size tells how much the previewed
/// answer moves it. Hovering it shows its name; clicking it opens its information.
/// </summary>
public sealed class ResourceHolder : Component, IResourceGauge, IPointerEnterHandler, IPointerExitHandler
{
    public const float showedHintPosition = 26.0f;
    public const float hiddenHintPositionNormal = 45.0f;
    public const float hiddenHintPositionIPhoneX = 73.5f;
    public const float resourceAnimTime = 0.75f;
    public const float hintAnimTime = ResumingSlide.SlideTime;
    public const float bigHintSize = 1.5f;
    public const int bigHintThreshold = 20;

    /// <summary>Drawing order of the root that lifts the deadly gauge above the rest of the screen.</summary>
    public const int ForegroundSortOrder = 500;

    public ResourceType resourceType;
    public Image? resourceSprite;
    public Image? resourceIcon;
    public RectTransform? hintIndicator;

    /// <summary>The chevron beside the hint dot that says which way the answer moves the gauge, when the player asks for it.</summary>
    public Image? directionMark;
    public Image? indicationRing;
    public Color defaultColor = new(1f, 1f, 1f, 1f);
    public Color increaseColor = new(0f, 1f, 0f, 1f);
    public Color decreaseColor = new(1f, 0f, 0f, 1f);
    public Color goldenModColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public ParticleEmitter? increaseParticles;
    public ParticleEmitter? decreaseParticles;
    public ParticleEmitter? goldenModParticles;
    public SceneObject? goldenModFrame;
    public Image? increaseArrow;
    public Image? decreaseArrow;
    public float hiddenHintPosition = hiddenHintPositionNormal;
    public ValueCurve hintAnimationCurve = ResumingSlide.Build(showedHintPosition, hiddenHintPositionNormal);
    public int lastHintValue;
    public bool hiding;
    public bool filling;

    // The names of the gauge's two tweens: each new fill or slide replaces the running one by itself.
    private const string FillTween = "Fill";
    private const string HintSlide = "HintSlide";

    /// <summary>The small name shown while the pointer hovers the gauge.</summary>
    public SceneObject? nameLabel;

    /// <summary>The HUD whose bindings open the resource information.</summary>
    public GameUIController? hud;

    private ForegroundOverride? myCanvas;

    // The hint's slides are made once and reused: a drag starts one at every crossing of the choosing distance.
    private ValueCurve? slideCurve;
    private Action<float>? slideIn;
    private Action<float>? slideOut;
    private Action? slidOut;

    /// <summary>How many gauges run their fill animation (shared by all gauges).</summary>
    public static int animatingCount
    {
        get => GaugeAnimations.AnimatingCount;
        set => GaugeAnimations.AnimatingCount = value;
    }

    public static bool IsAnimating => GaugeAnimations.IsAnimating;

    public ResourceType ResourceType => resourceType;

    public bool Shown
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    public bool IsInForeground => myCanvas != null;

    private bool ActiveInScene => SceneObject.ActiveInHierarchy;

    private float HintY
    {
        get => hintIndicator?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (hintIndicator != null)
                hintIndicator.AnchoredPosition = new Vector2(0f, value);
        }
    }

    protected override void Awake()
    {
        nameLabel?.SetActive(false);
        OnScreenResolutionChanged();
        UIController.OnScreenResolutionChanged += OnScreenResolutionChanged;
    }

    protected override void OnDestroy() => UIController.OnScreenResolutionChanged -= OnScreenResolutionChanged;

    // Deactivation would end the fill without its last step, so the fill is completed here: otherwise the shared
    // count stays raised and the death popup, which waits for it, never comes (the Planet gauge is hidden on
    // arrival at the ship while it may still be filling).
    protected override void OnDisable()
    {
        if (filling)
            this.StopTween(this, FillTween, complete: true);
    }

    private void OnScreenResolutionChanged()
    {
        hiddenHintPosition = UIController.IsIphoneXOrSimilar ? hiddenHintPositionIPhoneX : hiddenHintPositionNormal;
        hintAnimationCurve = ResumingSlide.Build(showedHintPosition, hiddenHintPosition);
        HideHint(animate: false);
    }

    public void SetResourceAmount(int amount, bool animate = true, bool isGoldenMod = false)
    {
        var origin = resourceSprite?.FillAmount ?? 0f;
        var target = amount * 0.01f;
        // A fill that runs ends here without its end, so its unit of the shared count is given back here.
        this.StopTween(this, FillTween);
        if (filling)
            animatingCount--;
        filling = false;
        if (!animate || !AppConfig.ResponseAnimation || !ActiveInScene)
        {
            SetFill(target);
            SetRing(defaultColor);
            HideHint(animate: false);
            RemoveForeground();
            return;
        }
        ShowHint(lastHintValue, animate: false);
        if (isGoldenMod)
        {
            SetRing(goldenModColor);
            Sparks(goldenModParticles, 24);
        }
        else if (origin < target)
        {
            SetRing(increaseColor);
            Sparks(increaseParticles, 18);
        }
        else
        {
            SetRing(decreaseColor);
            Sparks(decreaseParticles, 18);
        }
        filling = true;
        animatingCount++;
        this.Animate(this, FillTween, resourceAnimTime, p => SetFill(origin + (target - origin) * p), EaseType.Linear, () =>
        {
            SetFill(target);
            SetRing(defaultColor);
            filling = false;
            animatingCount--;
            HideHint(animate: false);
        });
    }

    // Reduced motion keeps the ring's colour and leaves the sparks out.
    private static void Sparks(ParticleEmitter? emitter, int count)
    {
        if (!PlayerSettings.ReducedMotion)
            emitter?.Emit(count);
    }

    public void ShowHint(int value, bool animate = true)
    {
        lastHintValue = value;
        ShowDirection(value);
        var size = Math.Abs(value) >= bigHintThreshold ? bigHintSize : 1f;
        if (hintIndicator != null)
            hintIndicator.LocalScale = new Vector3(size, size, 1f);
        hiding = false;
        if (animate && ActiveInScene)
        {
            slideCurve = hintAnimationCurve;
            this.Animate(this, HintSlide, hintAnimTime, slideIn ??= p => HintY = slideCurve!.Evaluate(1f - p), EaseType.Linear,
                startingTime: ResumingSlide.InStart(HintY, showedHintPosition, hiddenHintPosition));
            return;
        }
        this.StopTween(this, HintSlide);
        HintY = showedHintPosition;
    }

    // The dot alone tells only how much; the mark, opt-in, tells which way (up for a rise).
    private void ShowDirection(int value)
    {
        if (directionMark == null)
            return;
        var shown = value != 0 && PlayerSettings.ShowEffectDirection;
        directionMark.SceneObject.SetActive(shown);
        if (shown)
            directionMark.Transform.RotationZ = value > 0 ? 0f : 180f;
    }

    public void HideHint(bool animate = true)
    {
        // A hint stays up while the gauge fills; the fill hides it when it ends.
        if (animate && (hiding || filling))
            return;
        // Hidden already: a drag asks again every frame, and a slide from the end would change nothing.
        if (animate && !this.IsTweening(this, HintSlide) && HintY == hiddenHintPosition)
            return;
        if (animate && ActiveInScene)
        {
            hiding = true;
            slideCurve = hintAnimationCurve;
            this.Animate(this, HintSlide, hintAnimTime, slideOut ??= p => HintY = slideCurve!.Evaluate(p), EaseType.Linear,
                slidOut ??= () => hiding = false,
                startingTime: ResumingSlide.OutStart(HintY, showedHintPosition, hiddenHintPosition));
            return;
        }
        this.StopTween(this, HintSlide);
        HintY = hiddenHintPosition;
        hiding = false;
    }

    public void SetDeathState()
    {
        if (myCanvas != null || !IsActiveAndEnabled)
            return;
        myCanvas = ForegroundOverride.Lift(SceneObject);
    }

    public void SetPositiveState()
    {
        SetShown(increaseArrow, true);
        SetShown(decreaseArrow, false);
    }

    public void SetNegativeState()
    {
        SetShown(increaseArrow, false);
        SetShown(decreaseArrow, true);
    }

    public void SetNormalState()
    {
        SetShown(increaseArrow, false);
        SetShown(decreaseArrow, false);
    }

    public void SetGoldenModState(bool has) => goldenModFrame?.SetActive(has);

    /// <summary>The gauge's button: records the click and opens the information on this resource.</summary>
    public void ShowResourceInfoPopup()
    {
        Analytics.UiInteraction("Click", "Game", "ResourceInfoButton", $"ResourceInfo_{resourceType}_From_Game");
        hud?.GamePopups?.ShowResourceInfo(resourceType, resourceIcon?.Sprite);
    }

    public void OnPointerEnter(PointerEventData e) => nameLabel?.SetActive(true);

    public void OnPointerExit(PointerEventData e) => nameLabel?.SetActive(false);

    private void SetFill(float value)
    {
        if (resourceSprite != null)
            resourceSprite.FillAmount = value;
    }

    private void SetRing(Color color)
    {
        if (indicationRing != null)
            indicationRing.Color = color;
    }

    private static void SetShown(Image? image, bool shown) => image?.SceneObject.SetActive(shown);

    private void RemoveForeground()
    {
        myCanvas?.Restore();
        myCanvas = null;
    }

    /// <summary>
    /// Draws a gauge above everything else (popups included) by moving it under a root of its own with a high
    /// drawing order. An empty stand-in keeps its place in the row, so the other gauges do not close up, and the
    /// lifted gauge follows the stand-in at every layout (a resize during a death keeps it in its slot);
    /// <see cref="Restore"/> puts it back where it was.
    /// </summary>
    private sealed class ForegroundOverride
    {
        private SceneObject target = null!;
        private SceneObject? parent;
        private SceneObject root = null!;
        private SceneObject standIn = null!;
        private int siblingIndex;
        private Vector2 anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta;

        public static ForegroundOverride? Lift(SceneObject gauge)
        {
            if (gauge.Transform is not RectTransform rect || gauge.Parent == null)
                return null;
            var lifted = new ForegroundOverride
            {
                target = gauge,
                parent = gauge.Parent,
                siblingIndex = gauge.SiblingIndex,
                anchorMin = rect.AnchorMin,
                anchorMax = rect.AnchorMax,
                pivot = rect.Pivot,
                anchoredPosition = rect.AnchoredPosition,
                sizeDelta = rect.SizeDelta,
            };
            lifted.standIn = new SceneObject(gauge.Name + "Slot", gauge.Scene, rectTransform: true);
            lifted.standIn.SetParent(gauge.Parent);
            var slot = (RectTransform)lifted.standIn.Transform;
            slot.AnchorMin = rect.AnchorMin;
            slot.AnchorMax = rect.AnchorMax;
            slot.Pivot = rect.Pivot;
            slot.AnchoredPosition = rect.AnchoredPosition;
            slot.SizeDelta = rect.SizeDelta;
            slot.LocalScale = rect.LocalScale;
            var size = rect.Size;
            var centre = rect.WorldBounds().Center;
            gauge.SetParent(lifted.root = new SceneObject("Foreground", gauge.Scene, rectTransform: true) { SortOrder = ForegroundSortOrder });
            // The stand-in takes the gauge's index, the siblings after it keep theirs.
            while (lifted.standIn.SiblingIndex > lifted.siblingIndex)
                lifted.parent.Children[lifted.siblingIndex].SetAsLastSibling();
            ((RectTransform)lifted.root.Transform).Stretch();
            rect.Place(Vector2.Zero, size, centre, new Vector2(0.5f, 0.5f));
            lifted.root.AddComponent<SlotFollower>(f => f.Bind(rect, slot));
            return lifted;
        }

        public void Restore()
        {
            if (target.IsDestroyed)
            {
                standIn.Destroy();
                root.Destroy();
                return;
            }
            if (parent is { IsDestroyed: false })
            {
                standIn.SetParent(null);
                target.SetParent(parent);
                // The siblings that followed the gauge go back after it, in their order.
                while (target.SiblingIndex > siblingIndex)
                    parent.Children[siblingIndex].SetAsLastSibling();
            }
            standIn.Destroy();
            var rect = (RectTransform)target.Transform;
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.Pivot = pivot;
            rect.AnchoredPosition = anchoredPosition;
            rect.SizeDelta = sizeDelta;
            root.Destroy();
        }
    }

    /// <summary>Keeps the lifted gauge over its stand-in in the row, whatever the row does meanwhile.</summary>
    private sealed class SlotFollower : Component, IRectLayout
    {
        private RectTransform? gauge;
        private RectTransform? slot;

        public void Bind(RectTransform lifted, RectTransform standIn)
        {
            gauge = lifted;
            slot = standIn;
        }

        public void OnRectLaidOut(RectTransform rect)
        {
            if (gauge == null || slot == null || slot.SceneObject.IsDestroyed)
                return;
            gauge.Place(Vector2.Zero, gauge.Size, slot.WorldBounds().Center, new Vector2(0.5f, 0.5f));
        }
    }
}
