/*
 * Builds the tutorial hand from code and registers the builder under the path that the card
 * drawer's constant names. Build hangs the hand picture and two captions on a root of no size, so
 * their positions are offsets from the root's anchor point. From then on the root's Animator moves
 * the hand, and its InputHint switches the captions by the last used device.
 */
using System.Numerics;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Ui;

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
        // The press clip finds this child by the name "Hand", so rename both together.
        var hand = new SceneObject("Hand", root, rectTransform: true);
        ((RectTransform)hand.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(230, 230), new Vector2(40, -200), new Vector2(0.35f, 0.9f));
        hand.AddComponent<Image>(i =>
        {
            i.Sprite = Platform.Assets.LoadSprite("UI/Tutorial/TutorialHand");
            i.RaycastTarget = false;
            i.PreserveAspect = true;
            i.HideWithoutSprite = true;
            // Like both parts of a caption, the hand is limited to the front face.
            i.Face = FaceVisibility.FrontOnly;
        });
        // A slow press: the hand dips a little as if pushing the card along.
        var press = new AnimationClip("Press", loop: true).Track("Hand", AnimatedProperty.Scale, new ValueCurve(
            new Keyframe(0f, 1f), new Keyframe(0.4f, 0.92f), new Keyframe(0.8f, 1f)));
        // The scale goes from 1 to 0.92 at 0.4 s and back to 1 at 0.8 s; equal ends let the loop
        // restart without a jump.
        root.AddComponent<Animator>(a => a.Controller = new AnimatorController("TutorialHand").State("Press", press));
        root.AddComponent<InputHint>(h =>
        {
            h.keysHint = Caption(root, "KeysHint", KeysHintKey);
            h.stickHint = Caption(root, "StickHint", StickHintKey);
        });
        return root;
    }

    public const string KeysHintKey = "tutorial_or_keys";
    public const string StickHintKey = "tutorial_or_stick";

    /// <summary>A short line on a dark plate at the card's lower left, clear of the hand and of the name under the card.</summary>
    private static SceneObject Caption(SceneObject root, string name, string key)
    {
        var plate = root.AddPlacedChild(name, new Vector2(0.5f, 0.5f), new Vector2(360, 76), new Vector2(-190, -300));
        var back = plate.AddImage(Theme.Night.WithAlpha(0.82f));
        back.Face = FaceVisibility.FrontOnly;
        var label = plate.AddStretchedChild("Text", 14, 6, 14, 6).AddText("", 34, Theme.HudInk, TextAnchor.MiddleCenter);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = TextSizes.Minimum;
        label.MaxSize = 34;
        label.Face = FaceVisibility.FrontOnly;
        label.Localize(key);
        // Starts hidden: with the pointer as last device neither caption may show, and InputHint
        // turns on the one that fits.
        plate.SetActive(false);
        return plate;
    }
}
