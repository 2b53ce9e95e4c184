using Starhelm.Audio;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Util;

namespace Starhelm.Popups;

/// <summary>
/// A dialog on its own object: it shows and hides itself with one of four styles and tells listeners when it
/// starts and ends showing or hiding. Hidden popups are kept for reuse unless <see cref="destroyOnHide"/>.
/// </summary>
public class Popup : Component, IAnimationEventReceiver
{
    public enum AnimationType
    {
        Fade = 0,
        NotAnimated = 1,
        Animation = 2,
        Blur = 3,
    }

    public const float FadeTime = 0.35f;
    public const float BlurIntensity = 6f;

    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public const string IdleState = "Idle";

    public AnimationType animationType = AnimationType.Blur;
    public float animationTime = FadeTime;
    public bool destroyOnHide;

    public Animator? myAnimator;
    public Image? blurImage;
    protected Canvas? myCanvas;
    protected ContentGroup? myCanvasGroup;

    private FrameTask showFade;
    private FrameTask showBlur;
    private FrameTask hideFade;
    private FrameTask hideBlur;

    public PopupEvent OnPopupWillShow { get; } = new();

    public PopupEvent OnPopupDidShow { get; } = new();

    public PopupEvent OnPopupWillHide { get; } = new();

    public PopupEvent OnPopupDidHide { get; } = new();

    public ContentGroup? CanvasGroup => myCanvasGroup;

    public Canvas? PopupCanvas => myCanvas;

    /// <summary>Shown (or showing) and not yet hiding.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        myCanvas = GetComponent<Canvas>();
        myCanvasGroup = GetComponent<ContentGroup>();
    }

    protected override void OnEnable() => Localization.Localization.OnLanguageChanged += LanguageChanged;

    protected override void OnDisable() => Localization.Localization.OnLanguageChanged -= LanguageChanged;

    private void LanguageChanged(string language) => RefreshTexts();

    /// <summary>
    /// Writes again the texts the popup set from its record, after a language change while it is up; the fixed
    /// labels follow by themselves.
    /// </summary>
    protected virtual void RefreshTexts()
    {
    }

    public virtual void Show(Action? onHide)
    {
        if (onHide != null)
            OnPopupDidHide.Add(onHide);
        Show();
    }

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        IsShown = true;
        // A hide still running would undo the show.
        hideFade.Stop();
        hideBlur.Stop();
        PopupWillShow();
        switch (animationType)
        {
            case AnimationType.Fade:
                SetGroup(0f, false);
                showFade = this.Animate(FadeTime, p => SetAlpha(p), EaseType.Linear, PopupDidShow);
                break;
            case AnimationType.NotAnimated:
                SetGroup(1f, true);
                if (myCanvas != null)
                    myCanvas.Enabled = true;
                PopupDidShow();
                break;
            case AnimationType.Animation:
                if (myAnimator != null)
                {
                    myAnimator.Enabled = true;
                    myAnimator.Play(ShowState);
                }
                break;
            case AnimationType.Blur:
                SetGroup(0f, false);
                // A copy of its own, so the shared material of the template stays untouched.
                if (blurImage?.Material != null)
                    blurImage.Material = blurImage.Material.Clone();
                showFade = this.Animate(FadeTime, p => SetAlpha(p), EaseType.Linear, PopupDidShow);
                showBlur = this.Animate(FadeTime, p => SetBlur(BlurIntensity * p), EaseType.Linear, PopupDidShow);
                break;
        }
    }

    protected virtual void PopupWillShow()
    {
        OnPopupWillShow.Fire();
        if (myCanvas != null)
            myCanvas.Enabled = true;
    }

    protected virtual void PopupDidShow()
    {
        if (myAnimator != null)
            myAnimator.Enabled = false;
        else if (myCanvasGroup != null)
            myCanvasGroup.Interactable = true;
        OnPopupDidShow.Fire();
    }

    /// <summary>
    /// Hides a shown popup. A popup already hiding or hidden is left alone: a second did-hide would take another
    /// popup off the manager's stack (the back key pressed twice during a fade-out).
    /// </summary>
    public virtual void Hide()
    {
        if (!IsShown)
            return;
        IsShown = false;
        showFade.Stop();
        showBlur.Stop();
        PopupWillHide();
        switch (animationType)
        {
            case AnimationType.Fade:
                hideFade = this.Animate(animationTime, p => SetAlpha(1f - p), EaseType.Linear, PopupDidHide);
                break;
            case AnimationType.NotAnimated:
                SetGroup(0f, false);
                if (myCanvas != null)
                    myCanvas.Enabled = false;
                PopupDidHide();
                break;
            case AnimationType.Animation:
                if (myAnimator != null)
                {
                    myAnimator.Enabled = true;
                    myAnimator.Play(HideState);
                }
                break;
            case AnimationType.Blur:
                var from = BlurIntensity;
                hideFade = this.Animate(animationTime, p => SetAlpha(1f - p), EaseType.Linear, PopupDidHide);
                hideBlur = this.Animate(animationTime, p => SetBlur(from - from * p), EaseType.Linear);
                break;
        }
    }

    protected virtual void PopupWillHide()
    {
        OnPopupWillHide.Fire();
        if (myAnimator == null && myCanvasGroup != null)
            myCanvasGroup.Interactable = false;
    }

    protected virtual void PopupDidHide()
    {
        if (destroyOnHide)
        {
            SceneObject.Destroy();
        }
        else if (myAnimator != null)
        {
            myAnimator.CrossFade(IdleState, 0f);
            myAnimator.Advance(0f);
            SceneObject.SetActive(false);
        }
        else if (myCanvas != null)
        {
            myCanvas.Enabled = false;
        }
        else if (myCanvasGroup != null)
        {
            SceneObject.SetActive(false);
        }
        OnPopupDidHide.Fire();
    }

    /// <summary>The back key or a close button: a click, then hide.</summary>
    public virtual void BackButtonClicked()
    {
        SoundManager.Instance?.PlayUiFx(SoundManager.Instance.guiClick, 1f);
        Hide();
    }

    /// <summary>The ends of the "Show" and "Hide" animations call in here.</summary>
    public virtual void OnAnimationEvent(AnimationEvent e)
    {
        if (e.Function == nameof(PopupDidShow))
            PopupDidShow();
        else if (e.Function == nameof(PopupDidHide))
            PopupDidHide();
    }

    private void SetGroup(float alpha, bool interactable)
    {
        if (myCanvasGroup == null)
            return;
        myCanvasGroup.Alpha = alpha;
        myCanvasGroup.Interactable = interactable;
    }

    private void SetAlpha(float alpha)
    {
        if (myCanvasGroup != null)
            myCanvasGroup.Alpha = alpha;
    }

    private void SetBlur(float radius) => blurImage?.Material?.SetFloat(Material.BlurRadius, radius);
}
