using System.Globalization;
using System.Numerics;
using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Timeline.History;
using Starhelm.Util;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Timeline;

/// <summary>
/// The mission's history as a strip of cells, one per entry and one per year without any, that snaps to the
/// cell under the centre mark and shows that entry. In the timeline popup it reveals the last captain's years
/// one by one, announces the death and introduces the successor before the way on is offered.
/// </summary>
public partial class TimelineScreen : MenuScreen, IScrollHandler
{
    /// <summary>
    /// Beyond this many years the strip is cut at its start: only a damaged history spans that many, and past it
    /// the strip's float positions would no longer tell cells apart.
    /// </summary>
    public const int MaxCells = 1_000_000;

    /// <summary>Cells kept alive on either side of those in view, so a cell never appears late at an edge.</summary>
    public const int CellMargin = 2;

    /// <summary>However wide the view, no more cell objects than this are made.</summary>
    public const int MaxLiveCells = 128;

    private const float InfoFadeTime = 0.3f;
    private const float SnapTime = 0.3f;
    private const float PlanetFadeOutTime = 0.3f;
    private const float PlanetFadeInTime = 1f;
    private const float LastCellRevealTime = 0.2f;
    private const float AnnouncementDelay = 0.35f;
    private const float AnnouncementFadeTime = 0.5f;
    private const float AnnouncementSlideTime = 1.2f;
    private const float AnnouncementSecondDelay = 0.2f;
    private const float AnnouncementSlideOffset = 100f;
    private const float AnnouncementHoldTime = 1.75f;
    private const float ButtonFadeTime = 0.7f;
    private const float NewMissionButtonDelay = 0.5f;
    private const float HomeButtonDelay = 0.8f;

    /// <summary>The longest walk through a captain's years: a long life takes shorter steps, so it never drags on.</summary>
    public const float MaxCellWalkTime = 4f;

    private const string ButtonFade = "ButtonFade";
    private const string AnnouncementFade = "AnnouncementFade";
    private const string AnnouncementSlide = "AnnouncementSlide";

    public Image? timelineEventTemplate;
    public GridLayout? timelineParent;
    public ScrollView? scrollRect;
    public Image? dragArea;
    public float speedThreshold = 25f;
    public ContentGroup? eventInfoParent;
    public Image? planetImage;
    public Image? eventLogo;
    public Text? eventYear;
    public Text? eventTitle;
    public Text? eventDescription;
    public float animationTime = 0.2f;
    public Text? theCaptainLabel;
    public Text? isDeadLabel;
    public GenericAnimation? newCaptainAnimation;
    public ContentGroup? newMissionButton;
    public ContentGroup? homeButton;

    public Sprite? deathLogo;
    public Sprite? achievementLogo;
    public Sprite? newCaptainLogo;
    public Sprite? eventUnlockedLogo;
    public Sprite? spaceTravelStartLogo;
    public Sprite? spaceTravelEndLogo;

    public Sprite? emptyLineSprite;
    public Sprite? emptySpaceTravelLineSprite;
    public Sprite? newCaptainLineSprite;
    public Sprite? newCaptainSpaceTravelLineSprite;
    public Sprite? genericEventLineSprite;
    public Sprite? genericEventSpaceTravelLineSprite;
    public Sprite? achievementLineSprite;
    public Sprite? achievementSpaceTravelLineSprite;
    public Sprite? goldenModificatorEventLineSprite;
    public Sprite? goldenModificatorSpaceTravelEventLineSprite;
    public Sprite? modificatorLineSprite;
    public Sprite? modificatorSpaceTravelLineSprite;
    public Sprite? deathLineSprite;
    public Sprite? deathSpaceTravelLineSprite;

    private int elementsNumber;
    private float templateSize;
    private int timelineStartYear;
    private int timelineEndYear;
    private int lifeStartYear;
    private int lifeStartIndex;
    // Before the first generation the strip has no years at all.
    private TimelineCellEntries events = new(0, -1, new Dictionary<int, List<TimelineEvent>>(), Location.Ship);
    private bool alreadyDrawn;
    private Location currentLocation;
    private FrameTask eventDrawingTask;
    private FrameTask planetChangeTask;
    private bool stopping;
    private bool dragEnded;

    private readonly Action<Vector2> onScrollValueChanged;
    private bool subscribed;
    private FrameTask lastYearTask;
    private double lastTickTime = double.NegativeInfinity;
    private bool newCaptainAnimationFinished;
    private bool buttonsPending;
    private FrameTask buttonsAfterSkip;
    private bool scrollingAllowed = true;
    private bool waitingForLayout;
    private int shownYear = int.MinValue;

    // The cell objects, reused as the strip moves: liveCells[k] draws cell firstLiveCell + k.
    private readonly List<Image> liveCells = [];
    private int firstLiveCell;
    private int shownLiveCells;
    private bool liveCellsStale = true;

    // The last-years mode draws the cells from filledFrom on as horizontal fills: those before `revealing` are
    // revealed, `revealing` itself up to revealFill, the rest not yet.
    private int filledFrom = int.MaxValue;
    private int revealing = int.MaxValue;
    private float revealFill;

    public TimelineScreen() => onScrollValueChanged = OnScrollValueChanged;

    public int ElementsNumber => elementsNumber;

    public float TemplateSize => templateSize;

    public int TimelineStartYear => timelineStartYear;

    public int TimelineEndYear => timelineEndYear;

    public int LifeStartYear => lifeStartYear;

    public int LifeStartIndex => lifeStartIndex;

    /// <summary>The entries of the cells, empty years included.</summary>
    public IReadOnlyList<TimelineEvent> Events => events;

    /// <summary>The cell objects alive: those in view and a few either side, reused as the strip moves.</summary>
    public IReadOnlyList<Image> LiveCells => liveCells;

    /// <summary>The image that draws cell <paramref name="index"/> of <see cref="Events"/>; none while that cell is out of view.</summary>
    public Image? CellAt(int index) =>
        index >= firstLiveCell && index - firstLiveCell < shownLiveCells ? liveCells[index - firstLiveCell] : null;

    public Location CurrentLocation => currentLocation;

    public bool AlreadyDrawn => alreadyDrawn;

    /// <summary>A snap to the cell under the centre mark is under way.</summary>
    public bool Stopping => stopping;

    /// <summary>The last-years animation is running.</summary>
    public bool IsAnimatingLastYears => lastYearTask.IsRunning;

    /// <summary>The last years are still being told: revealed, announced, or their buttons not yet usable.</summary>
    public bool IsTellingLastYears => lastYearTask.IsRunning || buttonsPending;

    /// <summary>The reveal time of one cell: the editable time, shortened so the whole walk keeps within <see cref="MaxCellWalkTime"/>.</summary>
    public float CellRevealTime(int cellsToWalk) =>
        cellsToWalk <= 0 ? animationTime : Math.Min(animationTime, MaxCellWalkTime / cellsToWalk);

    /// <summary>The strip's x: 0 puts the left edge of the first cell under the centre mark.</summary>
    public float StripX
    {
        get => Strip?.AnchoredPosition.X ?? 0f;
        set
        {
            if (Strip is { } strip)
                strip.AnchoredPosition = strip.AnchoredPosition with { X = value };
        }
    }

    private RectTransform? Strip => timelineParent?.Transform as RectTransform;

    private float ScrollSpeed => scrollRect == null ? 0f : MathF.Abs(scrollRect.Velocity.X);

    protected override void Start()
    {
        if (!alreadyDrawn)
            GenerateTimeline(true);
    }

    protected override void Update()
    {
        // The scroll view measures the strip against its limits: it may move it only once the new strip has been laid out.
        if (waitingForLayout && scrollRect?.Viewport is { Rect.Width: > 0f })
        {
            waitingForLayout = false;
            ApplyScrolling();
        }
        // Far along a long strip a slow glide moves it by less than a float step, so no value change comes to snap it.
        if (subscribed && dragEnded && !stopping && scrollRect is { IsDragging: false } && ScrollSpeed < speedThreshold)
            OnScrollValueChanged(default);
        // A view laid out wider than it was measured at needs more cells; they are made here, never during layout.
        if (elementsNumber > 0 && liveCells.Count < Math.Min(elementsNumber, LiveCellCount(ViewWidth)))
        {
            MakeLiveCells();
            FollowStrip(ViewWidth);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The strip x that centres cell <paramref name="eventIndex"/> under the mark.</summary>
    public static float PositionForEvent(int eventIndex, int totalEvents, float eventSize) => -eventIndex * eventSize - 0.5f * eventSize;

    /// <summary>
    /// Builds the strip from the history: the complete timeline centred on its last entry, or (for the popup
    /// after a death) stopped before the last captain's life, whose cells stay hidden until revealed.
    /// </summary>
    public void GenerateTimeline(bool complete = true)
    {
        if (timelineParent == null || timelineEventTemplate == null)
        {
            Log.Error($"[Timeline] The timeline screen on {SceneObject.Name} has no strip or no cell template; nothing is drawn.");
            return;
        }
        StopLastYears();
        Unsubscribe();
        var template = timelineEventTemplate.SceneObject;
        foreach (var child in timelineParent.SceneObject.Children.ToList())
        {
            if (child != template && !IsLiveCell(child))
                child.Destroy();
        }
        templateSize = timelineParent.CellSize.X;

        var history = TimelineHistory;
        timelineStartYear = history.Count > 0 ? history[0].year : GameController.TotalTime;
        timelineEndYear = Math.Max(timelineStartYear, GameController.TotalTime);
        if ((long)timelineEndYear - timelineStartYear >= MaxCells)
        {
            Log.Error($"[Timeline] The history spans {timelineStartYear} to {timelineEndYear}; only its last {MaxCells} years are drawn.");
            timelineStartYear = timelineEndYear - MaxCells + 1;
        }
        var openingLocation = history.Count > 0 ? history[0].location : GameController.Location;
        events = new TimelineCellEntries(timelineStartYear, timelineEndYear, TimelineDict, openingLocation);
        elementsNumber = events.Count;
        lifeStartYear = timelineStartYear;
        lifeStartIndex = 0;
        // A captain named in the last year has not lived yet.
        if (events.AfterLastCaptainBefore(timelineEndYear) is { } life)
            (lifeStartIndex, lifeStartYear) = (life.Index, Math.Max(lifeStartYear, life.Year));
        if (lifeStartIndex >= elementsNumber)
            lifeStartIndex = elementsNumber - 1;
        filledFrom = complete ? int.MaxValue : lifeStartIndex;
        revealing = filledFrom;
        revealFill = 0f;

        if (complete)
        {
            scrollingAllowed = true;
            StripX = 0.5f * templateSize - templateSize * elementsNumber;
            DrawCurrentEvent(elementsNumber - 1);
            ChangeCurrentLocation(events[^1].location, false);
        }
        else
        {
            StripX = templateSize - (lifeStartIndex + 0.5f) * templateSize;
            HideCurrentEventInfo(false);
            ShowYear(lifeStartYear);
            ChangeCurrentLocation(events[lifeStartIndex].location, false);
            ResetAnnouncement();
            SetButton(newMissionButton, 0f, false);
            SetButton(homeButton, 0f, false);
            homeButton?.SceneObject.SetActive(GameController.Location != Location.Ship);
            // The strip is the last-years animation's until it has ended, the popup's fade-in included.
            scrollingAllowed = false;
        }
        MakeLiveCells();
        liveCellsStale = true;
        FollowStrip(ViewWidth);
        scrollRect?.StopMovement();
        waitingForLayout = true;
        ApplyScrolling();
        alreadyDrawn = true;
    }

    /// <summary>The line of a cell: by the entry's type, dashed for entries aboard the ship.</summary>
    public Sprite? LineSpriteFor(TimelineEvent entry)
    {
        var ship = entry.location == Location.Ship;
        // An entry of a type from a newer version is no captain: it gets the plain event line.
        if (entry.IsUnknownType)
            return ship ? genericEventSpaceTravelLineSprite : genericEventLineSprite;
        return entry.type switch
        {
            EventType.EMPTY => ship ? emptySpaceTravelLineSprite : emptyLineSprite,
            EventType.NEW_CAPTAIN => ship ? newCaptainSpaceTravelLineSprite : newCaptainLineSprite,
            EventType.ACHIEVEMENT => ship ? achievementSpaceTravelLineSprite : achievementLineSprite,
            EventType.MODIFICATOR when IsActivableModificator(entry.id) =>
                ship ? goldenModificatorSpaceTravelEventLineSprite : goldenModificatorEventLineSprite,
            EventType.MODIFICATOR => ship ? modificatorSpaceTravelLineSprite : modificatorLineSprite,
            EventType.DEATH => ship ? deathSpaceTravelLineSprite : deathLineSprite,
            _ => ship ? genericEventSpaceTravelLineSprite : genericEventLineSprite,
        };
    }

    /// <summary>The emblem of an entry in the information panel; none for an empty year.</summary>
    public Sprite? LogoFor(TimelineEvent entry) => entry.IsUnknownType ? null : entry.type switch
    {
        EventType.NEW_CAPTAIN => newCaptainLogo,
        EventType.EVENT => eventUnlockedLogo,
        EventType.ACHIEVEMENT => achievementLogo,
        EventType.MODIFICATOR => GameController.ModificatorsDeck?.GetElement(entry.id ?? "")?.Sprite,
        EventType.SPACE_TRAVEL_START => spaceTravelStartLogo,
        EventType.SPACE_TRAVEL_END => spaceTravelEndLogo,
        EventType.DEATH => deathLogo,
        _ => null,
    };

    private static bool IsActivableModificator(string? id) =>
        id != null && GameController.ModificatorsDeck?.GetElement(id) is { isActivable: true };

    // The captain's place among the captains of the history; an entry not in it reads as a later captain.
    private static int CaptainOrdinal(TimelineEvent entry)
    {
        var ordinal = 0;
        foreach (var other in TimelineHistory)
        {
            if (ReferenceEquals(other, entry))
                return ordinal;
            if (other.type == EventType.NEW_CAPTAIN)
                ordinal++;
        }
        return Math.Max(1, ordinal);
    }

    /// <summary>The title of an entry whose type a newer version wrote.</summary>
    public const string UnknownEntryKey = "timeline_unknown_entry";

    /// <summary>The title and description of an entry, in the player's language.</summary>
    public static (string Title, string Description) TextsFor(TimelineEvent entry)
    {
        var texts = L10n.Current;
        var id = entry.id ?? "";
        if (entry.IsUnknownType)
            return (texts.Get(UnknownEntryKey).ToUpperInvariant(), id);
        switch (entry.type)
        {
            case EventType.NEW_CAPTAIN:
                return (Fill(texts.Get("captain_name_template"), id).ToUpperInvariant(), SuccessionLine.For(id, CaptainOrdinal(entry)));
            case EventType.EVENT:
                return GameEvent.Get(id) is { } gameEvent ? (gameEvent.Name.ToUpperInvariant(), gameEvent.Description) : Unknown(entry);
            case EventType.ACHIEVEMENT:
                return Record(GameController.AchievementsDeck?.GetElement(id), entry);
            case EventType.MODIFICATOR:
                return Record(GameController.ModificatorsDeck?.GetElement(id), entry);
            case EventType.DEATH:
                return Record(GameController.DeathsDeck?.GetElement(id), entry);
            case EventType.SPACE_TRAVEL_START:
                return (texts.Get("space_travel_start_name"), texts.Get("space_travel_start_desc"));
            case EventType.SPACE_TRAVEL_END:
                return (texts.Get("space_travel_end_name"), texts.Get("space_travel_end_desc"));
            default:
                return ("", "");
        }
    }

    private static (string, string) Record(CollectibleElement? record, TimelineEvent entry) =>
        record == null ? Unknown(entry) : (record.Name.ToUpperInvariant(), record.Description);

    // An entry whose record left the content still shows what it was.
    private static (string, string) Unknown(TimelineEvent entry)
    {
        Log.Warning($"[Timeline] The entry {entry} names nothing the content knows; its id is shown instead.");
        return ((entry.id ?? "").ToUpperInvariant(), "");
    }

    private static string Fill(string format, string value) => format.Replace("{0}", value, StringComparison.Ordinal);

    private static string YearText(int year) => year.ToString(CultureInfo.InvariantCulture);

    public void DrawCurrentEvent(int eventIndex)
    {
        if (events.Count == 0)
            return;
        var entry = events[Math.Clamp(eventIndex, 0, events.Count - 1)];
        ShowYear(entry.year);
        if (eventLogo != null)
        {
            var logo = LogoFor(entry);
            eventLogo.Sprite = logo;
            eventLogo.Enabled = logo != null;
        }
        var (title, description) = TextsFor(entry);
        SetText(eventTitle, title);
        SetText(eventDescription, description);
    }

    public void HideCurrentEventInfo(bool animated = true)
    {
        if (eventInfoParent == null)
            return;
        eventDrawingTask.Stop();
        if (!animated)
        {
            eventInfoParent.Alpha = 0f;
            return;
        }
        var from = eventInfoParent.Alpha;
        eventDrawingTask = this.Animate(InfoFadeTime, p => eventInfoParent.Alpha = Lerp(from, 0f, p), EaseType.Linear);
    }

    public void ChangeCurrentLocation(Location newLocation, bool animate = true)
    {
        planetChangeTask.Stop();
        currentLocation = newLocation;
        var sprite = LocationUtils.IconSprite(newLocation);
        if (planetImage == null)
            return;
        if (!animate)
        {
            planetImage.Sprite = sprite;
            if (sprite == null)
                SetPlanetAlpha(0f);
            return;
        }
        // A fade already under way goes on from where it is rather than starting over.
        var startingTime = (1f - PlanetAlpha) * PlanetFadeOutTime;
        planetChangeTask = this.Animate(PlanetFadeOutTime, p => SetPlanetAlpha(Lerp(PlanetAlpha, 0f, p)), EaseType.Linear, () =>
        {
            planetImage.Sprite = sprite;
            if (sprite != null)
                planetChangeTask = this.Animate(PlanetFadeInTime, p => SetPlanetAlpha(Lerp(PlanetAlpha, 1f, p)), EaseType.Linear);
        }, startingTime: startingTime);
    }

    public float PlanetAlpha => planetImage?.Color.A ?? 0f;

    private void SetPlanetAlpha(float alpha)
    {
        if (planetImage != null)
            planetImage.Color = planetImage.Color with { A = alpha };
    }

    public void DragStarted()
    {
        eventDrawingTask.Stop();
        stopping = false;
        dragEnded = false;
        Subscribe();
        HideCurrentEventInfo(true);
    }

    public void OnScrollValueChanged(Vector2 position)
    {
        if (events.Count == 0 || templateSize <= 0f)
            return;
        var index = Math.Clamp((int)MathF.Floor(MathF.Abs(StripX) / templateSize), 0, events.Count - 1);
        var entry = events[index];
        ShowYear(entry.year);
        if (entry.location != currentLocation)
            ChangeCurrentLocation(entry.location, true);
        if (ScrollSpeed < speedThreshold && dragEnded && !stopping)
        {
            Unsubscribe();
            stopping = true;
            scrollRect?.StopMovement();
            ClampToCurrentEvent();
        }
    }

    public void DragEnded()
    {
        dragEnded = true;
        if (ScrollSpeed < speedThreshold && !stopping)
        {
            eventDrawingTask.Stop();
            OnScrollValueChanged(default);
        }
    }

    /// <summary>
    /// Moves the strip by whole cells (later years for a positive count) and snaps there, as a short drag would:
    /// the wheel, the arrows and the page keys walk the timeline so. False when the strip cannot move now.
    /// </summary>
    public bool StepCells(int cells)
    {
        if (cells == 0 || !scrollingAllowed || waitingForLayout || templateSize <= 0f || elementsNumber == 0)
            return false;
        eventDrawingTask.Stop();
        scrollRect?.StopMovement();
        stopping = false;
        var centre = MathF.Floor(MathF.Min(StripX, 0f) / templateSize) * templateSize + 0.5f * templateSize;
        StripX = Math.Clamp(centre - cells * templateSize, 0.5f * templateSize - templateSize * elementsNumber, -0.5f * templateSize);
        var index = Math.Clamp((int)MathF.Floor(MathF.Abs(StripX) / templateSize), 0, Math.Max(0, events.Count - 1));
        if (events.Count > 0)
        {
            ShowYear(events[index].year);
            if (events[index].location != currentLocation)
                ChangeCurrentLocation(events[index].location, true);
        }
        ClampToCurrentEvent();
        return true;
    }

    public override bool MoveWithin(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => StepCells(-1),
        MoveDirection.Right => StepCells(1),
        _ => false,
    };

    /// <summary>The wheel over the strip: a notch is a cell, sideways or turned (towards the player is later).</summary>
    public bool OnScroll(Vector2 notches, Vector2 steps) => StepCells((int)(steps.X - steps.Y));

    public void ClampToCurrentEvent()
    {
        if (templateSize <= 0f || elementsNumber == 0)
            return;
        var from = MathF.Min(StripX, 0f);
        var to = MathF.Floor(from / templateSize) * templateSize + 0.5f * templateSize;
        to = Math.Clamp(to, 0.5f * templateSize - templateSize * elementsNumber, -0.5f * templateSize);
        DrawCurrentEvent((int)MathF.Floor(MathF.Abs(to) / templateSize));
        var alphaFrom = eventInfoParent?.Alpha ?? 1f;
        eventDrawingTask.Stop();
        eventDrawingTask = this.Animate(SnapTime, p =>
        {
            StripX = Lerp(from, to, p);
            if (eventInfoParent != null)
                eventInfoParent.Alpha = Lerp(alphaFrom, 1f, p);
        }, EaseType.EaseOutExponential, () =>
        {
            scrollRect?.StopMovement();
            stopping = false;
        });
    }

    /// <summary>Reveals the last captain's years, announces the death, introduces the successor, then offers the way on.</summary>
    public void AnimateLastYear()
    {
        lastYearTask.Stop();
        lastYearTask = StartTask(LastYears());
    }

    /// <summary>
    /// Ends the last-years animation where it stands, the successor's introduction with it (a popup hidden
    /// half way must fall silent; the next showing starts over).
    /// </summary>
    public void StopLastYears()
    {
        lastYearTask.Stop();
        buttonsAfterSkip.Stop();
        buttonsPending = false;
        if (newCaptainAnimation != null)
        {
            newCaptainAnimation.onAnimationFinished.Clear();
            if (newCaptainAnimation.animator != null)
                newCaptainAnimation.animator.Enabled = false;
        }
    }

    private IEnumerator<object?> LastYears()
    {
        buttonsPending = true;
        SetScrolling(false);
        newCaptainAnimationFinished = newCaptainAnimation == null;
        var i = lifeStartIndex;
        while (i >= 0 && i < elementsNumber)
        {
            if (i == elementsNumber - 1 && newCaptainAnimation != null)
            {
                var announcement = Announce(i);
                while (announcement.MoveNext())
                    yield return announcement.Current;
                break;
            }
            var reveal = RevealCell(i);
            while (reveal.MoveNext())
                yield return reveal.Current;
            i++;
        }
        while (!newCaptainAnimationFinished)
            yield return null;
        if (newCaptainAnimation?.animator != null)
            newCaptainAnimation.animator.Enabled = false;
        FadeInButton(newMissionButton, NewMissionButtonDelay);
        FadeInButton(homeButton, HomeButtonDelay);
        SetScrolling(true);
    }

    private IEnumerator<object?> RevealCell(int i)
    {
        var entry = events[i];
        var from = StripX;
        var to = PositionForEvent(i, elementsNumber, templateSize);
        ShowYear(entry.year);
        if (entry.location != currentLocation)
            ChangeCurrentLocation(entry.location, true);
        var revealTime = i == elementsNumber - 1 ? LastCellRevealTime : CellRevealTime(elementsNumber - 1 - lifeStartIndex);
        var sounds = SoundManager.Instance;
        var eventful = entry.type != EventType.EMPTY;
        if (eventful)
            sounds?.PlayFx(sounds.timelineSpecial, 1f, 1f, 0f);
        var elapsed = 0f;
        while (elapsed <= revealTime && revealTime > 0f)
        {
            if (!eventful)
                Tick(sounds);
            var p = elapsed / revealTime;
            StripX = Lerp(from, to, p);
            Reveal(i, p);
            yield return null;
            elapsed += DeltaTime;
        }
        StripX = to;
        Reveal(i, 1f);
    }

    private void Reveal(int index, float fill)
    {
        revealing = index;
        revealFill = fill;
        if (fill >= 1f)
        {
            revealing = index + 1;
            revealFill = 0f;
        }
        if (CellAt(index) is { } cell)
            cell.FillAmount = fill;
    }

    // Empty years tick one after another; a tick never starts before the last one has sounded out.
    private void Tick(SoundManager? sounds)
    {
        var length = sounds?.timelineNormal?.Length ?? 0f;
        var now = Engine.TotalTime;
        if (now - lastTickTime <= length)
            return;
        sounds?.PlayFx(sounds.timelineNormal, 1f, 1f, 0f);
        lastTickTime = now;
    }

    private IEnumerator<object?> Announce(int i)
    {
        eventTitle?.SceneObject.SetActive(false);
        eventDescription?.SceneObject.SetActive(false);
        ShowAnnouncementLabel(theCaptainLabel);
        ShowAnnouncementLabel(isDeadLabel);
        ClampToCurrentEvent();
        yield return Wait.Seconds(AnnouncementDelay);
        SlideIn(theCaptainLabel, -AnnouncementSlideOffset, 0f);
        SlideIn(isDeadLabel, AnnouncementSlideOffset, AnnouncementSecondDelay);
        yield return Wait.Seconds(AnnouncementHoldTime);
        HideCurrentEventInfo(true);
        var hiding = eventDrawingTask;
        while (hiding.IsRunning)
            yield return null;
        DrawCurrentEvent(i);
        theCaptainLabel?.SceneObject.SetActive(false);
        isDeadLabel?.SceneObject.SetActive(false);
        eventTitle?.SceneObject.SetActive(true);
        eventDescription?.SceneObject.SetActive(true);
        newCaptainAnimation!.PlayAnimation(() => newCaptainAnimationFinished = true);
        var reveal = RevealCell(i);
        while (reveal.MoveNext())
            yield return reveal.Current;
    }

    private static void ShowAnnouncementLabel(Text? label)
    {
        if (label == null)
            return;
        label.SceneObject.SetActive(true);
        label.Color = label.Color with { A = 0f };
    }

    private void SlideIn(Text? label, float offset, float delay)
    {
        if (label?.Transform is not RectTransform rect)
            return;
        rect.AnchoredPosition = new Vector2(offset, 0f);
        this.Animate(label, AnnouncementFade, AnnouncementFadeTime, p => label.Color = label.Color with { A = p }, EaseType.Linear, delay: delay);
        this.Animate(label, AnnouncementSlide, AnnouncementSlideTime, p => rect.AnchoredPosition = new Vector2(Lerp(offset, 0f, p), 0f),
            EaseType.EaseOutBack, delay: delay);
    }

    private void ResetAnnouncement()
    {
        newCaptainAnimationFinished = false;
        theCaptainLabel?.SceneObject.SetActive(false);
        isDeadLabel?.SceneObject.SetActive(false);
        eventTitle?.SceneObject.SetActive(true);
        eventDescription?.SceneObject.SetActive(true);
    }

    private void FadeInButton(ContentGroup? button, float delay)
    {
        if (button == null)
            return;
        this.Animate(button, ButtonFade, ButtonFadeTime, p => button.Alpha = p, EaseType.Linear, () =>
        {
            button.Interactable = true;
            if (button == homeButton || homeButton == null)
                buttonsPending = false;
        }, delay: delay);
    }

    /// <summary>
    /// Tells the rest of the last years at once: every cell revealed, the announcement over, the successor
    /// introduced and the buttons shown. They become usable once the finger that asked has been lifted, so the
    /// same tap cannot also press one.
    /// </summary>
    public void SkipLastYears()
    {
        if (!IsTellingLastYears || elementsNumber == 0)
            return;
        lastYearTask.Stop();
        foreach (var label in new[] { theCaptainLabel, isDeadLabel })
        {
            if (label == null)
                continue;
            this.StopTween(label, AnnouncementFade);
            this.StopTween(label, AnnouncementSlide);
        }
        eventDrawingTask.Stop();
        var last = elementsNumber - 1;
        for (var i = Math.Max(0, lifeStartIndex); i <= last; i++)
            Reveal(i, 1f);
        StripX = PositionForEvent(last, elementsNumber, templateSize);
        ShowYear(events[last].year);
        ChangeCurrentLocation(events[last].location, false);
        SetPlanetAlpha(planetImage?.Sprite == null ? 0f : 1f);
        theCaptainLabel?.SceneObject.SetActive(false);
        isDeadLabel?.SceneObject.SetActive(false);
        eventTitle?.SceneObject.SetActive(true);
        eventDescription?.SceneObject.SetActive(true);
        DrawCurrentEvent(last);
        if (eventInfoParent != null)
            eventInfoParent.Alpha = 1f;
        if (newCaptainAnimation != null)
        {
            if (newCaptainAnimation.animator is { } animator)
            {
                animator.Enabled = true;
                animator.Play(GenericAnimation.StartState, 1f);
                animator.Advance(0f);
                animator.Enabled = false;
            }
            // Whoever waits for the introduction hears of its end once, as after playing it through.
            newCaptainAnimation.OnAnimationFinished();
        }
        newCaptainAnimationFinished = true;
        foreach (var button in new[] { newMissionButton, homeButton })
        {
            if (button == null)
                continue;
            this.StopTween(button, ButtonFade);
            SetButton(button, 1f, false);
        }
        SetScrolling(true);
        buttonsAfterSkip.Stop();
        buttonsAfterSkip = StartTask(ButtonsOnceReleased());
    }

    private IEnumerator<object?> ButtonsOnceReleased()
    {
        yield return null;
        while (Engine.Input.TouchCount > 0)
            yield return null;
        SetButton(newMissionButton, 1f, true);
        SetButton(homeButton, 1f, true);
        buttonsPending = false;
    }

    private static void SetButton(ContentGroup? button, float alpha, bool interactable)
    {
        if (button == null)
            return;
        button.Alpha = alpha;
        button.Interactable = interactable;
    }

    private void SetScrolling(bool enabled)
    {
        scrollingAllowed = enabled;
        ApplyScrolling();
    }

    private void ApplyScrolling()
    {
        if (scrollRect != null)
            scrollRect.Enabled = scrollingAllowed && !waitingForLayout;
        if (dragArea != null)
            dragArea.Enabled = scrollingAllowed;
    }

    private void Subscribe()
    {
        if (subscribed || scrollRect == null)
            return;
        scrollRect.OnValueChanged.AddListener(onScrollValueChanged);
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed || scrollRect == null)
            return;
        scrollRect.OnValueChanged.RemoveListener(onScrollValueChanged);
        subscribed = false;
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }

    // Every frame of a scroll shows a year; the label's text is made only when the year changes.
    private void ShowYear(int year)
    {
        if (eventYear == null || (year == shownYear && eventYear.Value.Length > 0))
            return;
        shownYear = year;
        eventYear.Value = YearText(year);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
