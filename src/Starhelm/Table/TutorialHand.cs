using System.Numerics;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Table;

/// <summary>The "TutorialHand" template: a finger resting on the lower half of the card, pressing gently.</summary>
public static class TutorialHand
{
    public const string TemplatePath = CurrentCardDrawer.TutorialHandTemplate;

    public static void Register() => Platform.Assets.RegisterTemplate(TemplatePath, Build);

    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject("TutorialHand", parent, rectTransform: true);
        var rect = (RectTransform)root.Transform;
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), Vector2.Zero);
        var hand = new SceneObject("Hand", root, rectTransform: true);
        ((RectTransform)hand.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(230, 230), new Vector2(40, -200), new Vector2(0.35f, 0.9f));
        hand.AddComponent<Image>(i =>
        {
            i.Sprite = Platform.Assets.LoadSprite("UI/Tutorial/TutorialHand");
            i.RaycastTarget = false;
            i.PreserveAspect = true;
            i.HideWithoutSprite = true;
            i.Face = FaceVisibility.FrontOnly;
        });
        // A slow press: the hand dips a little as if pushing the card along.
        var press = new AnimationClip("Press", loop: true).Track("Hand", AnimatedProperty.Scale, new ValueCurve(
            new Keyframe(0f, 1f), new Keyframe(0.4f, 0.92f), new Keyframe(0.8f, 1f)));
        root.AddComponent<Animator>(a => a.Controller = new AnimatorController("TutorialHand").State("Press", press));
        return root;
    }
}
