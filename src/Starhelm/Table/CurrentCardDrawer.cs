using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Ui;
using Starhelm.Util;
using EffectType = Starhelm.Content.Modificator.ModificatorEffectType;

namespace Starhelm.Table;

/// <summary>
/// The card on the table. It follows the finger, previews the answer a release would choose, flies out when
/// an answer is chosen and hands it to the rules, then flips the next card in. The keyboard leans and commits
/// the card the same way. On the first card a hand demonstrates the drag.
/// </summary>
public sealed class CurrentCardDrawer : Component, ICardView
{
    public const string TutorialHandTemplate = "TutorialHand";

    public Text? characterNameText;
    public TextWriter? descriptionText;
    public Text? leftActionText;
    public Text? rightActionText;
    public Image? cardBackground;
    public Image? characterImage;
    public Image? contextImage;
    public Image? cardFrame;
    public ValueCurve animationCurve = DefaultAnimationCurve();
    public float maxMovementPosition = 60f;
    public float maxMovementAmount = 0.1f;
    public float outAnimationTime = 0.35f;
    public float inAnimationTime = 0.5f;
    public ValueCurve tutorialAnimationCurve = DefaultTutorialAnimationCurve();
    public float tutorialAnimationDuration = 1.6f;
    public bool inAnimationEnabled = true;
    public bool disableTurnSound;
    public Vector2 animationPercentaje;
    public SwipeDirection optionChosed = SwipeDirection.Stationary;
    public float swipeAmountToChoose = 0.66f;
    public bool outAimInProgress;
    public bool gestureStarted;
    public bool dragEnabled;
    public FrameTask tutorialAnimation;
    public bool abortTutorialAnimation;

    /// <summary>Tilt about Z at a full drag, in degrees; the exit doubles it.</summary>
    public float maxTiltDegrees = 6f;

    /// <summary>The scene's popups, given by the scene builder. Gestures and keys wait while one is up.</summary>
    public IScreenPopups? popups;

    /// <summary>The sound effects; when unset, the rules' own.</summary>
    public ISoundEffects? soundEffects;

    private RectTransform? rect;
    private SceneObject? tutorialHand;
    private bool tutorialStarted;
    private SwipeDirection keyboardLean = SwipeDirection.Stationary;
    private bool stickLean;

    // After a commit the stick must come back to the centre before it leans the next card.
    private bool stickRested = true;

    // The first card of the run is logged once: the start benchmark times the way to it.
    private static int firstCardLogged;

    // Each card shown is logged once when it first takes input: the window tests wait for that, not for a time.
    private bool readyLogged = true;

    // Counts the face's changes (a card set, the face cleared), so the first card's log knows the frame it
    // waited for still shows that face.
    private int faceVersion;
    private bool faceSet;

    public bool OutAnimationInProgress => outAimInProgress;

    public bool InAnimationEnabled
    {
        get => inAnimationEnabled;
        set => inAnimationEnabled = value;
    }

    public bool DisableTurnSound
    {
        get => disableTurnSound;
        set => disableTurnSound = value;
    }

    /// <summary>The answer the keyboard leans the card towards (<see cref="SwipeDirection.Stationary"/>: none).</summary>
    public SwipeDirection KeyboardLean => keyboardLean;

    /// <summary>The keys or the pad's stick lean the card: Enter (the pad's A) commits what it previews.</summary>
    public bool IsLeaning => keyboardLean != SwipeDirection.Stationary || stickLean;

    /// <summary>How far the stick must lean before it moves the card; below it the card comes back.</summary>
    public const float StickDeadZone = 0.2f;

    private RectTransform Rect => rect ??= (RectTransform)Transform;

    private static GameController? Controller => GameController.Instance;

    /// <summary>Soft at the start, then a steady pull, and a rubber band beyond the full drag.</summary>
    public static ValueCurve DefaultAnimationCurve() => new(
        new Keyframe(0f, 0f, 0.8f, 0.8f),
        new Keyframe(0.66f, 0.78f, 1.3f, 1.3f),
        new Keyframe(1f, 1f, 0.45f, 0.45f),
        new Keyframe(3f, 1.5f, 0f, 0f));

    /// <summary>
    /// One period of the hand: centre, full right (held), centre, full left (held), centre. The demonstration
    /// starts half-way, so its first swing goes left.
    /// </summary>
    public static ValueCurve DefaultTutorialAnimationCurve() => new(
        new Keyframe(0f, 0.5f, 3f, 3f),
        new Keyframe(0.18f, 1f),
        new Keyframe(0.32f, 1f),
        new Keyframe(0.5f, 0.5f, -3f, -3f),
        new Keyframe(0.68f, 0f),
        new Keyframe(0.82f, 0f),
        new Keyframe(1f, 0.5f, 3f, 3f))
    { PreWrap = WrapMode.Loop, PostWrap = WrapMode.Loop };

    protected override void Awake()
    {
        SwipeDragRecognizer.OnGestureStarted += OnGestureStarted;
        Localization.Localization.OnLanguageChanged += LanguageChanged;
        dragEnabled = true;
    }

    protected override void OnDestroy()
    {
        SwipeDragRecognizer.OnGestureStarted -= OnGestureStarted;
        Localization.Localization.OnLanguageChanged -= LanguageChanged;
        UnsubscribeGesture();
    }

    // The card on the table is written again in the new language; its text types in anew.
    private void LanguageChanged(string language)
    {
        var card = GameController.CurrentCard;
        if (card == null || cardFrame == null || !cardFrame.SceneObject.ActiveSelf)
            return;
        SetText(characterNameText, card.CharacterName);
        if (descriptionText != null)
            descriptionText.text = card.Description;
        SetText(leftActionText, card.LeftActionText);
        SetText(rightActionText, card.RightActionText);
    }

    public void EnableDrag()
    {
        if (dragEnabled)
            return;
        SwipeDragRecognizer.OnGestureStarted += OnGestureStarted;
        dragEnabled = true;
    }

    public void DisableDrag()
    {
        if (!dragEnabled)
            return;
        SwipeDragRecognizer.OnGestureStarted -= OnGestureStarted;
        dragEnabled = false;
    }

    /// <summary>Whether a new gesture (or a key) may move the card now.</summary>
    public bool AcceptsInput()
    {
        if (gestureStarted || !SceneObject.ActiveInHierarchy || GameController.CurrentCard == null)
            return false;
        if (Controller is { } controller && (controller.GameOver || controller.LockInput))
            return false;
        return popups?.IsShowingPopup != true;
    }

    private void OnGestureStarted()
    {
        if (!AcceptsInput())
            return;
        SwipeDragRecognizer.OnSwipe += OnSwipe;
        SwipeDragRecognizer.OnDrag += OnDrag;
        SwipeDragRecognizer.OnDragFinished += OnFingerUp;
        gestureStarted = true;
        // The finger takes over from a lean the keyboard began.
        keyboardLean = SwipeDirection.Stationary;
        if (tutorialStarted)
            abortTutorialAnimation = true;
    }

    private void OnDrag(SwipeDirection direction, Vector2 movement) => Drag(movement);

    private void OnFingerUp() => OnSwipe(optionChosed);

    /// <summary>Moves the card for a finger movement (viewport units) and previews the answer past the choosing distance.</summary>
    public void Drag(Vector2 movement)
    {
        movement.X = ForceAnswer(movement.X);
        animationPercentaje = movement / maxMovementAmount;
        var p = animationPercentaje.X;
        var sign = p < 0f ? -1f : 1f;
        var displacement = animationCurve.Evaluate(MathF.Abs(p));
        Rect.AnchoredPosition = new Vector2(sign * displacement * maxMovementPosition, 0f);
        // Reduced motion keeps the card upright: it slides, it does not sway.
        Transform.RotationZ = PlayerSettings.ReducedMotion ? 0f : -sign * displacement * maxTiltDegrees;
        if (p >= swipeAmountToChoose || p <= -swipeAmountToChoose)
        {
            var side = p >= swipeAmountToChoose ? SwipeDirection.Right : SwipeDirection.Left;
            Controller?.ShowResponseAndResourcesHint(side, true);
            optionChosed = side;
        }
        else
        {
            Controller?.HideResponseAndResourcesHint(true);
            optionChosed = SwipeDirection.Stationary;
        }
    }

    /// <summary>The rules' answer-forcing modificator, if one is active, decides what a drag previews.</summary>
    private static float ForceAnswer(float x) => GameController.AnswerForcingEffect() switch
    {
        EffectType.RightAnswerOnly => MathF.Abs(x),
        EffectType.LeftAnswerOnly => -MathF.Abs(x),
        EffectType.InvertAnswer => -x,
        _ => x,
    };

    private void OnSwipe(SwipeDirection direction)
    {
        UnsubscribeGesture();
        gestureStarted = false;
        Choose(direction);
    }

    private void Choose(SwipeDirection direction)
    {
        keyboardLean = SwipeDirection.Stationary;
        stickLean = direction == SwipeDirection.Stationary && stickLean;
        optionChosed = direction;
        if (direction == SwipeDirection.Stationary)
        {
            Rect.AnchoredPosition = Vector2.Zero;
            Transform.RotationZ = 0f;
            Transform.RotationY = 0f;
            return;
        }
        var start = new Vector2(direction == SwipeDirection.Left ? -maxMovementPosition : maxMovementPosition, 0f);
        Rect.AnchoredPosition = start;
        var tilt = Transform.RotationZ;
        var turn = Transform.RotationY;
        this.Animate(outAnimationTime, t =>
        {
            Rect.AnchoredPosition = Vector2.Lerp(start, 2f * start, t);
            Transform.RotationZ = NlerpAngle(tilt, 2f * tilt, t);
            Transform.RotationY = NlerpAngle(turn, 2f * turn, t);
        }, EaseType.Linear, onDone: () =>
        {
            outAimInProgress = false;
            Rect.AnchoredPosition = Vector2.Zero;
            Transform.RotationZ = 0f;
            Transform.RotationY = 180f;
        }, onAnimationSetup: () => outAimInProgress = true);
        if (Controller is { } controller)
        {
            controller.LockInputCounter++;
            controller.ApplyCardEffect(direction);
        }
    }

    private void UnsubscribeGesture()
    {
        SwipeDragRecognizer.OnSwipe -= OnSwipe;
        SwipeDragRecognizer.OnDrag -= OnDrag;
        SwipeDragRecognizer.OnDragFinished -= OnFingerUp;
    }

    /// <summary>
    /// The angle of the normalised blend of two turns about one axis (degrees): what blending the two
    /// rotations gives, which is not a straight line between the angles.
    /// </summary>
    public static float NlerpAngle(float fromDegrees, float toDegrees, float t)
    {
        var a = fromDegrees * MathF.PI / 360f;
        var b = toDegrees * MathF.PI / 360f;
        var s = (1f - t) * MathF.Sin(a) + t * MathF.Sin(b);
        var c = (1f - t) * MathF.Cos(a) + t * MathF.Cos(b);
        if (s == 0f && c == 0f)
            return toDegrees;
        return 2f * MathF.Atan2(s, c) * 180f / MathF.PI;
    }

    public void DrawCardInfo()
    {
        optionChosed = SwipeDirection.Stationary;
        keyboardLean = SwipeDirection.Stationary;
        if (tutorialStarted)
            abortTutorialAnimation = true;
        this.WaitForEvent(() => !outAimInProgress, ShowCurrentCard);
    }

    private void ShowCurrentCard()
    {
        var card = GameController.CurrentCard;
        if (card != null)
        {
            SetText(characterNameText, card.CharacterName);
            if (descriptionText != null)
                descriptionText.text = card.Description;
            SetText(leftActionText, card.LeftActionText);
            SetText(rightActionText, card.RightActionText);
            SetPicture(characterImage, card.CharacterTexture);
            SetPicture(contextImage, card.ContextTexture);
            cardFrame?.SceneObject.SetActive(true);
            readyLogged = false;
            faceVersion++;
            faceSet = true;
            // Logged when a presented frame draws the card with its face pictures ready, not when it is set.
            if (Interlocked.Exchange(ref firstCardLogged, 1) == 0)
                LogFirstCardWhenShown(card);
        }
        else
        {
            HideCardInfo(true);
        }
        if (!inAnimationEnabled)
        {
            // Without the flip the card must still end face up: the exit left it turned on its back.
            Transform.RotationY = 0f;
            Transform.RotationZ = 0f;
            Release();
            return;
        }
        if (!disableTurnSound)
            (soundEffects ?? Controller?.soundEffects)?.PlayFx(SoundClipIds.CardTurn, 1f, 1f, 0f);
        disableTurnSound = false;
        this.Animate(inAnimationTime, t =>
        {
            Transform.RotationY = NlerpAngle(180f, 0f, t);
            Transform.RotationZ = 0f;
        }, EaseType.Linear, Release);
    }

    private static void Release()
    {
        if (Controller is { } controller)
            controller.LockInputCounter--;
    }

    /// <summary>A new run logs its first card again.</summary>
    internal static void ResetForTests() => Interlocked.Exchange(ref firstCardLogged, 0);

    private void LogFirstCardWhenShown(Card card)
    {
        var version = faceVersion;
        Engine.RunWhenPresented(() =>
        {
            if (version == faceVersion)
            {
                Log.Info($"First card shown: {card.id}.");
                return;
            }
            // The face changed before a frame showed it (the table hides the card it set up while building):
            // the card shown now, or the next one shown, is the first the player sees.
            if (faceSet && !IsDestroyed && GameController.CurrentCard is { } current)
                LogFirstCardWhenShown(current);
            else
                Interlocked.Exchange(ref firstCardLogged, 0);
        }, card.CharacterTexture, card.ContextTexture);
    }

    public void HideCardInfo(bool waitIfAnimating = true)
    {
        SetText(characterNameText, "");
        if (descriptionText != null)
            descriptionText.text = "";
        SetText(leftActionText, "");
        SetText(rightActionText, "");
        if (waitIfAnimating)
        {
            this.WaitForEvent(() => !outAimInProgress, () => HideCardInfo(false));
            return;
        }
        SetPicture(characterImage, null);
        SetPicture(contextImage, null);
        cardFrame?.SceneObject.SetActive(false);
        faceVersion++;
        faceSet = false;
        Rect.AnchoredPosition = Vector2.Zero;
        Transform.RotationZ = 0f;
        Transform.RotationY = 0f;
        StopAllTasks();
        // Stopping the demonstration's task does not remove its hand, so the hand goes here.
        RemoveTutorialHand();
        abortTutorialAnimation = false;
    }

    public void StartTutorialAnimation()
    {
        // One hand at a time: a second start replaces the running demonstration.
        tutorialAnimation.Stop();
        tutorialStarted = true;
        abortTutorialAnimation = false;
        tutorialAnimation = StartTask(TutorialRoutine());
    }

    private IEnumerator<object?> TutorialRoutine()
    {
        RemoveTutorialHand();
        tutorialHand = Platform.Assets.Instantiate(TutorialHandTemplate, SceneObject);
        if (tutorialHand != null)
        {
            tutorialHand.Transform.LocalPosition = Vector3.Zero;
            tutorialHand.Transform.LocalScale = Vector3.One;
        }
        var clock = tutorialAnimationDuration / 2f;
        while (true)
        {
            // A finger already on the card ends the demonstration too: the two must not pull the card at once.
            if (abortTutorialAnimation || gestureStarted)
            {
                abortTutorialAnimation = false;
                RemoveTutorialHand();
                Drag(Vector2.Zero);
                yield break;
            }
            var v = tutorialAnimationCurve.Evaluate(clock / tutorialAnimationDuration);
            Drag(new Vector2(v * 2f * maxMovementAmount - maxMovementAmount, 0f));
            yield return null;
            clock += DeltaTime;
        }
    }

    private void RemoveTutorialHand()
    {
        if (tutorialHand is { IsDestroyed: false })
            tutorialHand.Destroy();
        tutorialHand = null;
    }

    public bool IsTutorialHandShown => tutorialHand is { IsDestroyed: false };

    protected override void Update()
    {
        PlaceNextPictures();
        if (!readyLogged && AcceptsInput())
        {
            readyLogged = true;
            Log.Info($"Card ready for input: {GameController.CurrentCard!.id}.");
        }
        var input = Engine.Input;
        FollowStick(input.Pad);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A))
            PressLean(SwipeDirection.Left);
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D))
            PressLean(SwipeDirection.Right);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
            CommitLean();
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S))
            Recenter();
    }

    /// <summary>
    /// The pad's left stick leans the card as a finger would drag it, by as much as it is tilted; let go, the
    /// card comes back to the centre.
    /// </summary>
    private void FollowStick(GamepadState pad)
    {
        var x = pad.Connected ? pad.LeftStick.X : 0f;
        var tilted = MathF.Abs(x) > StickDeadZone;
        if (!tilted)
            stickRested = true;
        if (!stickLean)
        {
            if (!tilted || !stickRested || !AcceptsInput())
                return;
            StopDemonstration();
            stickLean = true;
            keyboardLean = SwipeDirection.Stationary;
            Engine.Focus.ClearFocus();
        }
        if (!AcceptsInput())
        {
            stickLean = false;
            return;
        }
        if (tilted)
        {
            Drag(new Vector2(x * maxMovementAmount, 0f));
            return;
        }
        stickLean = false;
        Drag(Vector2.Zero);
        Choose(SwipeDirection.Stationary);
    }

    private void StopDemonstration()
    {
        if (tutorialStarted && tutorialAnimation.IsRunning)
        {
            // The hand lets go at once so it does not pull the card back on its next step.
            tutorialAnimation.Stop();
            RemoveTutorialHand();
            abortTutorialAnimation = false;
        }
    }

    /// <summary>
    /// A lean key: the first press leans the card towards that answer as a drag past the choosing distance
    /// would (forcing modificators included); the same key again commits what the lean previews.
    /// </summary>
    public void PressLean(SwipeDirection key)
    {
        if (!AcceptsInput())
            return;
        if (keyboardLean == key)
        {
            CommitLean();
            return;
        }
        StopDemonstration();
        stickLean = false;
        // The keys work the card now: a ring left on a bottom control would say Enter presses it.
        Engine.Focus.ClearFocus();
        keyboardLean = key;
        Drag(new Vector2(key == SwipeDirection.Left ? -maxMovementAmount : maxMovementAmount, 0f));
    }

    /// <summary>Chooses the answer the keyboard lean previews; nothing without a lean.</summary>
    public void CommitLean()
    {
        if (!IsLeaning || !AcceptsInput())
            return;
        if (stickLean && optionChosed == SwipeDirection.Stationary)
            return;
        stickLean = false;
        stickRested = false;
        Choose(optionChosed);
    }

    /// <summary>Brings a leaning card back to the centre, previews hidden.</summary>
    public void Recenter()
    {
        if (keyboardLean == SwipeDirection.Stationary || !AcceptsInput())
            return;
        keyboardLean = SwipeDirection.Stationary;
        Drag(Vector2.Zero);
        Choose(SwipeDirection.Stationary);
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }

    // While the card lies on its back, the pictures of the card about to flip in are placed on its hidden face:
    // the window rasterizes them ahead, so they are ready when the face turns up.
    private void PlaceNextPictures()
    {
        if (outAimInProgress || !Transform.ShowsBack || GameController.CurrentCard is not { } card)
            return;
        if (characterImage != null && characterImage.Sprite == null)
            SetPicture(characterImage, card.CharacterTexture);
        if (contextImage != null && contextImage.Sprite == null)
            SetPicture(contextImage, card.ContextTexture);
    }

    private static void SetPicture(Image? image, Engine.Rendering.Sprite? sprite)
    {
        if (image == null)
            return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(sprite != null);
    }
}
