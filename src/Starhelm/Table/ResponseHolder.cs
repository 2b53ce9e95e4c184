using Starhelm.App;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Util;

namespace Starhelm.Table;

/// <summary>The label of one answer: slides in over the card while its answer is previewed, flashes when chosen.</summary>
public sealed class ResponseHolder : Component, IResponseLabel
{
    public const float animTime = ResumingSlide.SlideTime;
    public const float chosenTime = 0.35f;

    public float showedPosition;
    public float hiddenPosition = 204f;
    public FrameTask animationTask;
    public bool hiding;

    private RectTransform? rect;
    private ValueCurve? animationCurve;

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
        animationTask.Stop();
        hiding = false;
        if (!animate || !SceneObject.ActiveInHierarchy)
        {
            X = showedPosition;
            return;
        }
        var curve = Curve;
        animationTask = this.Animate(animTime, p => X = curve.Evaluate(1f - p), EaseType.Linear,
            startingTime: ResumingSlide.InStart(X, showedPosition, hiddenPosition));
    }

    public void HideResponse(bool animate = true)
    {
        if (animate && hiding)
            return;
        animationTask.Stop();
        if (animate && SceneObject.ActiveInHierarchy)
        {
            hiding = true;
            var curve = Curve;
            animationTask = this.Animate(animTime, p => X = curve.Evaluate(p), EaseType.Linear, () => hiding = false,
                startingTime: ResumingSlide.OutStart(X, showedPosition, hiddenPosition));
            return;
        }
        X = hiddenPosition;
        hiding = false;
    }

    public void ShowOptionChosen()
    {
        if (!AppConfig.ResponseAnimation || !SceneObject.ActiveInHierarchy)
            return;
        animationTask.Stop();
        ShowResponse(animate: false);
        animationTask = this.DoAfterSeconds(chosenTime, () => HideResponse(animate: false));
    }
}
