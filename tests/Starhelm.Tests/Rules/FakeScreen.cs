/*
 * Replaces the widgets that the rules draw on with recorders, so a test can run a controller and
 * then read what was asked of the screen. A test builds the set, passes a controller to WireInto,
 * drives the rules, and compares widget properties or journal lines. The journal is one list
 * shared by reference, which gives calls to different widgets a common order. Labels, the
 * background and the animation write no journal lines and keep lists of their own. The HUD and
 * popup fakes can hold the callbacks they receive, so the test chooses when a fade or popup ends.
 */
using Starhelm.Content;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Rules;
using Starhelm.Rules.Screen;

namespace Starhelm.Tests.Rules;

/// <summary>
/// Recording stand-ins for the game screen's widgets. Every call lands in one shared journal, so tests can read
/// what the rules asked of the screen and in which order.
/// </summary>
public sealed class FakeScreen
{
    /// <summary>
    /// Journal has its value before this body runs, so the widgets receive the same list. Card must
    /// be built before Hud, which hands it out as its CardView.
    /// </summary>
    public FakeScreen()
    {
        Gauges = Enum.GetValues<ResourceType>().ToDictionary(r => r, r => new FakeGauge(r, Journal));
        Left = new FakeResponse("left", Journal);
        Right = new FakeResponse("right", Journal);
        Slots = Enumerable.Range(0, 4).Select(i => new FakeSlot(i, Journal)).ToList();
        Card = new FakeCardView(Journal);
        Hud = new FakeHud(Card, Journal);
        Popups = new FakePopups(Journal);
        Sounds = new FakeSounds(Journal);
    }

    public List<string> Journal { get; } = [];

    public Dictionary<ResourceType, FakeGauge> Gauges { get; }

    public FakeResponse Left { get; }

    public FakeResponse Right { get; }

    public List<FakeSlot> Slots { get; }

    public FakeCardView Card { get; }

    public FakeHud Hud { get; }

    public FakePopups Popups { get; }

    public FakeSounds Sounds { get; }

    public FakeLabel Year { get; } = new();

    public FakeLabel Name { get; } = new();

    public FakeLabel CommandTime { get; } = new();

    public FakeBackground Background { get; } = new();

    /// <summary>
    /// Card is not assigned by itself here; the controller gets it with Hud, through CardView.
    /// </summary>
    public void WireInto(GameController controller)
    {
        controller.uiController = Hud;
        controller.resourcesHolders = [.. Gauges.Values];
        controller.leftResponse = Left;
        controller.rightResponse = Right;
        controller.modificatorIcons = [.. Slots];
        controller.popups = Popups;
        controller.soundEffects = Sounds;
        controller.totalTimeLabel = Year;
        controller.captainNameLabel = Name;
        controller.captainCommandTimeLabel = CommandTime;
        controller.locationBackgroundImage = Background;
    }

    /// <summary>The journal lines that start with <paramref name="prefix"/>.</summary>
    public List<string> Calls(string prefix) => Journal.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

public sealed class FakeGauge(ResourceType type, List<string> journal) : IResourceGauge
{
    public ResourceType ResourceType => type;

    public bool Shown { get; set; } = true;

    /// <summary>
    /// Starts at -1, outside the gauge's range, so an untouched gauge differs from one set to 0.
    /// </summary>
    public int Amount { get; private set; } = -1;

    /// <summary>
    /// Null while no hint is shown, which keeps a hint of 0 distinct from none.
    /// </summary>
    public int? Hint { get; private set; }

    public bool Golden { get; private set; }

    public string State { get; private set; } = "normal";

    public bool Dead { get; private set; }

    public void SetResourceAmount(int amount, bool animate = true, bool isGoldenMod = false)
    {
        Amount = amount;
        // Setting Crew to 12 without animation writes "Crew.Set(12,now)"; a golden change to 12
        // with animation writes "Crew.Set(12,anim,golden)".
        journal.Add($"{type}.Set({amount},{(animate ? "anim" : "now")}{(isGoldenMod ? ",golden" : "")})");
    }

    public void ShowHint(int value, bool animate = true)
    {
        Hint = value;
        journal.Add($"{type}.Hint({value})");
    }

    public void HideHint(bool animate = true)
    {
        Hint = null;
        journal.Add($"{type}.HideHint");
    }

    public void SetDeathState()
    {
        Dead = true;
        journal.Add($"{type}.Death");
    }

    /// <summary>
    /// The three state setters and the golden one leave no journal line, so tests can read their
    /// last value but not their order.
    /// </summary>
    public void SetPositiveState() => State = "positive";

    public void SetNegativeState() => State = "negative";

    public void SetNormalState() => State = "normal";

    public void SetGoldenModState(bool has) => Golden = has;
}

public sealed class FakeResponse(string side, List<string> journal) : IResponseLabel
{
    public bool Showing { get; private set; }

    public void ShowResponse(bool animate = true)
    {
        Showing = true;
        journal.Add($"{side}.Show");
    }

    public void HideResponse(bool animate = true)
    {
        Showing = false;
        journal.Add($"{side}.Hide");
    }

    public void ShowOptionChosen() => journal.Add($"{side}.Chosen");
}

public sealed class FakeSlot(int index, List<string> journal) : IModificatorSlot
{
    public Modificator? Shown { get; private set; }

    /// <summary>
    /// Null until the slot is told about availability while empty.
    /// </summary>
    public bool? Advertises { get; private set; }

    public bool IsActive => Shown != null;

    public void Activate(Modificator modificator) => Shown = modificator;

    public void Deactivate() => Shown = null;

    public void ActivableModAvailable(bool any)
    {
        // A filled slot keeps its earlier Advertises value, but the call is journalled either way.
        if (Shown == null)
            Advertises = any;
        journal.Add($"slot{index}.Available({any})");
    }
}

/// <summary>Draws at once and gives back the card's unit of the input lock, as the real view does after its flip.</summary>
public sealed class FakeCardView(List<string> journal) : ICardView
{
    public bool InAnimationEnabled { get; set; } = true;

    public bool OutAnimationInProgress { get; set; }

    public bool DisableTurnSound { get; set; }

    /// <summary>
    /// When false, a draw leaves the input lock as it is, so a test can look at the time between
    /// the draw and the release.
    /// </summary>
    public bool ReleaseLockOnDraw { get; set; } = true;

    /// <summary>
    /// Holds one entry per draw, null when there was no current card.
    /// </summary>
    public List<string?> Drawn { get; } = [];

    public int TutorialStarts { get; private set; }

    public void DrawCardInfo()
    {
        // The card is read from the static state at the moment of drawing, so the entry still
        // names it after the rules move on.
        Drawn.Add(GameController.CurrentCard?.id);
        journal.Add($"card.Draw({GameController.CurrentCard?.id ?? "none"})");
        // The unit is given back after the draw is recorded, and only if a controller exists to
        // take it.
        if (ReleaseLockOnDraw && GameController.Instance is { } controller)
            controller.LockInputCounter--;
    }

    public void HideCardInfo(bool waitIfAnimating = true) => journal.Add("card.Hide");

    public void StartTutorialAnimation()
    {
        TutorialStarts++;
        journal.Add("card.Tutorial");
    }
}

public sealed class FakeHud(FakeCardView card, List<string> journal) : IGameHud
{
    public ICardView? CardView => card;

    /// <summary>When false, fades wait for <see cref="FinishFades"/>.</summary>
    public bool FadeAtOnce { get; set; } = true;

    public List<(Death? Death, DeathCause Cause)> DeathPopups { get; } = [];

    /// <summary>
    /// Callbacks of shows and hides asked for while FadeAtOnce is false, in the order they came.
    /// </summary>
    private readonly List<Action> pendingFades = [];

    public void ShowHUD(bool showCardInfo = true, bool animate = true, Action? onDone = null)
    {
        journal.Add($"hud.Show({(animate ? "anim" : "now")})");
        Finish(onDone);
    }

    public void HideHUD(bool hideCardInfo = true, bool animate = true, Action? onDone = null)
    {
        journal.Add($"hud.Hide({(animate ? "anim" : "now")})");
        Finish(onDone);
    }

    public void ShowDeathPopup(Death? death, DeathCause cause)
    {
        DeathPopups.Add((death, cause));
        journal.Add($"hud.DeathPopup({death?.id ?? "none"})");
    }

    public void FinishFades()
    {
        // The list is copied and emptied before the callbacks run. A callback that starts another
        // fade then queues it for the next call; adding to the list while looping over it would
        // throw.
        var fades = pendingFades.ToList();
        pendingFades.Clear();
        foreach (var fade in fades)
            fade();
    }

    /// <summary>
    /// Both fades end here after writing their journal line, so lines written by the callback
    /// follow the fade's own. Without a callback there is nothing to hold.
    /// </summary>
    private void Finish(Action? onDone)
    {
        if (onDone == null)
            return;
        if (FadeAtOnce)
            onDone();
        else
            pendingFades.Add(onDone);
    }
}

/// <summary>Popups stay open until the test closes them, unless <see cref="CloseAtOnce"/>.</summary>
public sealed class FakePopups(List<string> journal) : IGamePopups
{
    /// <summary>
    /// Holds the close callbacks, oldest first. Popups shown while CloseAtOnce is true never enter
    /// it.
    /// </summary>
    private readonly Queue<Action> open = new();

    public bool CloseAtOnce { get; set; }

    public int OpenCount => open.Count;

    public List<string> Shown { get; } = [];

    public void ShowInfo(string text, Action onHide) => Show("info:" + text, onHide);

    public void ShowModificatorUnlocked(Modificator modificator, Action onHide) => Show("modificator:" + modificator.id, onHide);

    public void ShowAchievementUnlocked(Achievement achievement, Action onHide) => Show("achievement:" + achievement.id, onHide);

    public void ShowNewCardsUnlocked(Action onHide) => Show("newCards", onHide);

    /// <summary>Closes the oldest open popup; a faulty popup may call back twice, which must not matter.</summary>
    public void CloseOne(bool twice = false)
    {
        // The popup leaves the queue before its callback runs, so one opened by the callback goes
        // behind those already waiting. Dequeue throws when no popup is open.
        var onHide = open.Dequeue();
        onHide();
        if (twice)
            onHide();
    }

    public void CloseAll()
    {
        // The count is read again each round, so popups opened by a closing one are closed too.
        while (open.Count > 0)
            CloseOne();
    }

    private void Show(string what, Action onHide)
    {
        // Recording comes before the callback, which keeps a popup opened from it later in both
        // lists.
        Shown.Add(what);
        journal.Add("popup." + what);
        if (CloseAtOnce)
            onHide();
        else
            open.Enqueue(onHide);
    }
}

public sealed class FakeSounds(List<string> journal) : ISoundEffects
{
    public List<(string Clip, float Volume, float Pitch, float Pan)> Played { get; } = [];

    public void PlayFx(string clipId, float volumeScale = 1, float pitch = 1, float panStereo = 0)
    {
        Played.Add((clipId, volumeScale, pitch, panStereo));
        // The journal names just the clip; volume, pitch and pan are in Played.
        journal.Add("sound." + clipId);
    }
}

public sealed class FakeLabel : IHudLabel
{
    private float scale = 1f;

    public string Text { get; set; } = "";

    /// <summary>
    /// Gets each assigned value, repeats included, but not the starting scale of 1.
    /// </summary>
    public List<float> Scales { get; } = [];

    public float Scale
    {
        get => scale;
        set
        {
            scale = value;
            Scales.Add(value);
        }
    }
}

public sealed class FakeBackground : ILocationBackground
{
    private Sprite? sprite;

    /// <summary>
    /// Asset paths in the order of assignment, with null where the background was cleared.
    /// </summary>
    public List<string?> Shown { get; } = [];

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            Shown.Add(value?.AssetPath);
        }
    }
}

/// <summary>An animation template's root: it ends when the test says so, or after <see cref="Seconds"/>.</summary>
public sealed class FakeAnimation : Component, IOneShotAnimation
{
    /// <summary>
    /// Static, so it outlives the scene and the test: whoever plays animations must clear it
    /// afterwards.
    /// </summary>
    public static List<FakeAnimation> Played { get; } = [];

    public float Seconds { get; set; } = 1f;

    public Sprite? OldBackground { get; private set; }

    public int Finishes { get; private set; }

    public void Play(Sprite? oldBackground, Action? onFinished)
    {
        OldBackground = oldBackground;
        Played.Add(this);
        StartTask(Run(onFinished));
    }

    private IEnumerator<object?> Run(Action? onFinished)
    {
        // Seconds is read once, as the wait begins, so it has to be set before then.
        yield return Starhelm.Engine.Tasks.Wait.Seconds(Seconds);
        // The finish is counted before the callback, so the callback can see it, and the object is
        // destroyed last, so it still exists while the callback runs.
        Finishes++;
        onFinished?.Invoke();
        SceneObject.Destroy();
    }
}
