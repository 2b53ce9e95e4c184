using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Services;
using Starhelm.Util;

namespace Starhelm.Table;

/// <summary>The label of one answer: slides in over the card while its answer is previewed, flashes when chosen.</summary>
public sealed class ResponseHolder : Component, IResponseLabel
{
    public const float animTime = ResumingSlide.SlideTime;
    public const float chosenTime = 0.35f;

    public float showedPosition;
    public float hiddenPosition = 204f;
    public bool hiding;

    // The label's one tween: every slide, and the delayed hide after a choice, replaces the one that runs.
    private const string Slide = "Slide";

    private RectTransform? rect;
    private ValueCurve? animationCurve;

    // Made once and reused: a drag starts a slide at every crossing of the choosing distance.
    private Action<float>? slideIn;
    private Action<float>? slideOut;
    private Action? slidOut;
    private Action? hideAtOnce;

    private RectTransform Rect => rect ??= (RectTransform)Transform;

    /// <summary>The horizontal anchored position (the label moves along x only).</summary>
    public float X
    {
        get => Rect.AnchoredPosition.X;
        private set => Rect.AnchoredPosition = new System.Numerics.Vector2(value, 0f);
    }

    // Built from the positions as they stand the first time it is needed.
    private ValueCurve Curve => animationCurve ??= ResumingSlide.Build(showedPosition, hiddenPosition);

    public void ShowResponse(bool animate = true)
    {
        hiding = false;
        if (!animate || !SceneObject.ActiveInHierarchy)
        {
            this.StopTween(this, Slide);
            X = showedPosition;
            return;
        }
        this.Animate(this, Slide, animTime, slideIn ??= p => X = Curve.Evaluate(1f - p), EaseType.Linear,
            startingTime: ResumingSlide.InStart(X, showedPosition, hiddenPosition));
    }

    public void HideResponse(bool animate = true)
    {
        if (animate && hiding)
            return;
        // Hidden already: a drag asks again every frame, and a slide from the end would change nothing.
        if (animate && !this.IsTweening(this, Slide) && X == hiddenPosition)
            return;
        if (animate && SceneObject.ActiveInHierarchy)
        {
            hiding = true;
            this.Animate(this, Slide, animTime, slideOut ??= p => X = Curve.Evaluate(p), EaseType.Linear, slidOut ??= () => hiding = false,
                startingTime: ResumingSlide.OutStart(X, showedPosition, hiddenPosition));
            return;
        }
        this.StopTween(this, Slide);
        X = hiddenPosition;
        hiding = false;
    }

    public void ShowOptionChosen()
    {
        if (!AppConfig.ResponseAnimation || !SceneObject.ActiveInHierarchy)
            return;
        ShowResponse(animate: false);
        this.DoAfterSeconds(this, Slide, chosenTime, hideAtOnce ??= () => HideResponse(animate: false));
    }
}
