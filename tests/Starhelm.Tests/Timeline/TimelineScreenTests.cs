/*
 * Checks the timeline screen by itself, without the popup around it: which cells a recorded
 * history yields, which life counts as the last, how each entry is drawn and described, and how
 * the strip moves and settles. Each test that needs a strip writes a history through the world
 * first and then builds a page, whose first frame draws the complete timeline centred on its last
 * cell. Tests of the unrevealed life hold that frame back and generate the strip themselves. The
 * scrolling tests then drag the strip or set its position and step until it has settled.
 */
using Starhelm.Content;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Tests.Timeline;

/// <summary>
/// History and year are static state, so these tests share a collection that xUnit does not run in
/// parallel.
/// </summary>
[Collection("GlobalState")]
public sealed class TimelineScreenTests : IDisposable
{
    private const float Cell = TimelineScreenTemplate.CellWidth;

    private readonly TimelineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The second case records the event before the captain and still expects the captain first:
    /// within a year the order comes from the history's sorting, not from the order of recording.
    /// The empty history records nothing, and the one cell it gives is made from the current year
    /// alone.
    /// </summary>
    [Theory]
    // Years without entries become empty cells that carry the place of the cell before them.
    [InlineData("3018 NEW_CAPTAIN Planet1 A; 3021 EVENT Ship Voyage_Begun", 3021,
        "3018 NEW_CAPTAIN Planet1,3019 EMPTY Planet1,3020 EMPTY Planet1,3021 EVENT Ship")]
    // Two entries of one year are two cells, in history order.
    [InlineData("3018 EVENT Ship Voyage_Begun; 3018 NEW_CAPTAIN Ship A", 3018, "3018 NEW_CAPTAIN Ship,3018 EVENT Ship")]
    // The strip runs on to the current year...
    [InlineData("3018 NEW_CAPTAIN Ship A; 3019 SPACE_TRAVEL_END Planet2", 3021,
        "3018 NEW_CAPTAIN Ship,3019 SPACE_TRAVEL_END Planet2,3020 EMPTY Planet2,3021 EMPTY Planet2")]
    // ...but never ends before the first entry.
    [InlineData("3018 NEW_CAPTAIN Ship A", 3015, "3018 NEW_CAPTAIN Ship")]
    // A history that was lost still draws the current year.
    [InlineData("", 3020, "3020 EMPTY Ship")]
    public void The_strip_has_a_cell_per_entry_and_per_empty_year(string history, int totalTime, string cells)
    {
        world.History(history, totalTime);
        var screen = world.Page();
        Assert.Equal(cells, TimelineWorld.Cells(screen));
        // A strip this short is in view whole: every cell has its object, drawing its entry's line.
        Assert.Equal(screen.Events.Count, screen.LiveCells.Count);
        Assert.All(Enumerable.Range(0, screen.ElementsNumber), i => Assert.Same(screen.LineSpriteFor(screen.Events[i]), screen.CellAt(i)?.Sprite));
        Assert.Equal(screen.Events.Count, screen.ElementsNumber);
        // The complete timeline is centred on its last cell and shows it.
        Assert.Equal(TimelineScreen.PositionForEvent(screen.ElementsNumber - 1, 0, Cell), screen.StripX);
        // The panel and the current place follow the centred cell, so after the first frame both
        // belong to the last one.
        Assert.Equal(screen.Events[^1].year.ToString(), screen.eventYear!.Value);
        Assert.Equal(screen.Events[^1].location, screen.CurrentLocation);
    }

    /// <summary>
    /// The index is the cell after the captain whose life is told. In the first case the cells are
    /// 3018 A, 3019 empty, 3020 death and 3021 B; with 3021 as the current year B does not count,
    /// so A in cell 0 gives index 1. With 3023 as the current year B in cell 3 counts and gives 4.
    /// If no captain was named before the current year, the life starts at cell 0.
    /// </summary>
    [Theory]
    // A captain named in the last year has not lived yet: the life shown is the one before.
    [InlineData("3018 NEW_CAPTAIN Ship A; 3020 DEATH Ship Food_Empty_1; 3021 NEW_CAPTAIN Ship B", 3021, 1, 3018)]
    [InlineData("3018 NEW_CAPTAIN Ship A; 3020 DEATH Ship Food_Empty_1; 3021 NEW_CAPTAIN Ship B", 3023, 4, 3021)]
    [InlineData("3018 NEW_CAPTAIN Ship A", 3019, 1, 3018)]
    [InlineData("3018 NEW_CAPTAIN Ship A", 3018, 0, 3018)]
    public void The_last_life_starts_after_the_last_captain_named_before_the_current_year(string history, int totalTime, int index, int year)
    {
        world.History(history, totalTime);
        // Without the first frame the complete timeline is not drawn, so the unrevealed one
        // generated next is what the checks see.
        var screen = world.Page(step: false);
        screen.GenerateTimeline(false);
        Assert.Equal((index, year), (screen.LifeStartIndex, screen.LifeStartYear));
        // The cell before the life is centred and the life's cells wait unrevealed.
        Assert.Equal(Cell - (index + 0.5f) * Cell, screen.StripX);
        var cells = Enumerable.Range(0, screen.ElementsNumber).Select(i => screen.CellAt(i)!).ToList();
        // A filled image at amount 0 draws nothing yet, and the reveal raises the amount to 1;
        // cells before the life are plain images and visible from the start.
        Assert.All(cells.Skip(index), c => Assert.Equal((Starhelm.Engine.Ui.ImageType.Filled, 0f), (c.Type, c.FillAmount)));
        Assert.All(cells.Take(index), c => Assert.Equal(Starhelm.Engine.Ui.ImageType.Simple, c.Type));
        // The panel already holds the year the life starts from, but stays transparent.
        Assert.Equal(year.ToString(), screen.eventYear!.Value);
        Assert.Equal(0f, screen.eventInfoParent!.Alpha);
    }

    /// <summary>
    /// The position is -(index + 0.5) * size, so cell 3 at 120 gives -3.5 * 120 = -420. The middle
    /// argument has no influence on these results: 99 is passed here and 0 in the other tests.
    /// </summary>
    [Theory]
    [InlineData(0, 120f, -60f)]
    [InlineData(3, 120f, -420f)]
    [InlineData(2, 100f, -250f)]
    public void PositionForEvent_centres_a_cell(int index, float size, float x) =>
        Assert.Equal(x, TimelineScreen.PositionForEvent(index, 99, size));

    /// <summary>
    /// The line depends on the type and on whether the place is the ship, and both planets share
    /// the planet line. Only modificators also look at the entry's id: an activable one gets a
    /// golden line, and the id is part of the logo path.
    /// </summary>
    [Theory]
    [InlineData(EventType.EMPTY, Location.Ship, "", "EmptySpaceTravelLineSprite", null)]
    [InlineData(EventType.EMPTY, Location.Planet1, "", "EmptyLineSprite", null)]
    [InlineData(EventType.NEW_CAPTAIN, Location.Planet2, "A", "NewCaptainLineSprite", "UI/Timeline/NewCaptainLogo")]
    [InlineData(EventType.NEW_CAPTAIN, Location.Ship, "A", "NewCaptainSpaceTravelLineSprite", "UI/Timeline/NewCaptainLogo")]
    [InlineData(EventType.EVENT, Location.Planet1, "Voyage_Begun", "GenericEventLineSprite", "UI/Timeline/EventUnlockedLogo")]
    [InlineData(EventType.SPACE_TRAVEL_START, Location.Ship, "", "GenericEventSpaceTravelLineSprite", "UI/Timeline/SpaceTravelStartLogo")]
    [InlineData(EventType.SPACE_TRAVEL_END, Location.Planet2, "", "GenericEventLineSprite", "UI/Timeline/SpaceTravelEndLogo")]
    [InlineData(EventType.ACHIEVEMENT, Location.Ship, "x", "AchievementSpaceTravelLineSprite", "UI/Timeline/AchievementLogo")]
    [InlineData(EventType.MODIFICATOR, Location.Planet1, "golden", "GoldenModificatorEventLineSprite", "Modificator/{0}")]
    [InlineData(EventType.MODIFICATOR, Location.Ship, "golden", "GoldenModificatorSpaceTravelEventLineSprite", "Modificator/{0}")]
    [InlineData(EventType.MODIFICATOR, Location.Planet2, "plain", "ModificatorLineSprite", "Modificator/{0}")]
    [InlineData(EventType.MODIFICATOR, Location.Ship, "plain", "ModificatorSpaceTravelLineSprite", "Modificator/{0}")]
    [InlineData(EventType.DEATH, Location.Planet1, "x", "DeathLineSprite", "UI/Timeline/DeathLogo")]
    [InlineData(EventType.DEATH, Location.Ship, "x", "DeathSpaceTravelLineSprite", "UI/Timeline/DeathLogo")]
    public void Each_entry_has_the_line_of_its_type_and_place_and_its_logo(EventType type, Location location, string id, string line, string? logo)
    {
        // "golden" and "plain" stand for an activable and an ordinary modificator of the content.
        id = id switch
        {
            "golden" => GameController.ModificatorsDeck!.First(m => m.isActivable).id,
            "plain" => GameController.ModificatorsDeck!.First(m => !m.isActivable).id,
            _ => id,
        };
        var screen = world.Page(step: false);
        // The entry is only handed to the two lookups and never recorded, so its year plays no
        // part.
        var entry = new TimelineEvent(type, 3018, id, location);
        Assert.Equal("UI/Timeline/" + line, screen.LineSpriteFor(entry)?.AssetPath);
        Assert.Equal(logo?.Replace("{0}", id), screen.LogoFor(entry)?.AssetPath);
    }

    [Fact]
    public void The_panel_shows_each_kind_of_entry_in_words_and_hides_the_logo_of_an_empty_year()
    {
        var death = GameController.DeathsDeck!.First();
        // Gives five cells, 3018 to 3022, of which 3019 and the current year 3022 are empty, so
        // gaps inside and at the end of the strip are both covered.
        world.History($"3018 NEW_CAPTAIN Ship Ilse; 3020 SPACE_TRAVEL_END Planet1; 3021 DEATH Planet1 {death.id}", 3022);
        var screen = world.Page();
        var texts = Starhelm.Localization.Localization.Current;
        var shown = new List<string>();
        for (var i = 0; i < screen.ElementsNumber; i++)
        {
            screen.DrawCurrentEvent(i);
            // One line per cell keeps year, title, description and logo together, so a text left
            // over from the cell drawn before would show up in the comparison.
            shown.Add($"{screen.eventYear!.Value}|{screen.eventTitle!.Value}|{screen.eventDescription!.Value}|{screen.eventLogo!.Enabled}");
        }
        // Captain and death titles are expected in capitals, the travel title as the language file
        // has it. The first captain of a history has a description of its own.
        Assert.Equal(
        [
            $"3018|CAPTAIN ILSE|{texts.Get("new_captain_first").Replace("{0}", "Ilse")}|True",
            "3019|||False",
            $"3020|{texts.Get("space_travel_end_name")}|{texts.Get("space_travel_end_desc")}|True",
            $"3021|{death.Name.ToUpperInvariant()}|{death.Description}|True",
            "3022|||False",
        ], shown);
        // An index past either end shows the nearest cell.
        screen.DrawCurrentEvent(99);
        Assert.Equal("3022", screen.eventYear!.Value);
        screen.DrawCurrentEvent(-3);
        Assert.Equal("3018", screen.eventYear.Value);
    }

    [Fact]
    public void A_slow_release_snaps_the_cell_under_the_centre_mark_and_shows_it()
    {
        // The years 3018 to 3026 give nine cells, with the last at index 8 and the strip at -8.5
        // cells.
        world.History("3018 NEW_CAPTAIN Planet1 A; 3021 EVENT Planet1 Voyage_Begun; 3026 ACHIEVEMENT Planet1 x", 3026);
        var screen = world.Page();
        world.Popups.Step();
        // From the last cell (8) back by 4.6 cells: the mark lies over cell 3.
        world.Drag(screen, 4.6f * Cell, 20, 40);
        // -8.5 + 4.6 = -3.9 cells, which lies within cell 3. Its centre is at -3.5, so the snap
        // has to move the strip on by 0.4 cells. The 40 still frames before the release take the
        // speed out of the drag.
        Assert.InRange(screen.StripX, -4f * Cell, -3f * Cell);
        world.Popups.Step(40);
        Assert.Equal(TimelineScreen.PositionForEvent(3, 0, Cell), screen.StripX, 2);
        Assert.Equal("3021", screen.eventYear!.Value);
        Assert.Equal(1f, screen.eventInfoParent!.Alpha);
        Assert.False(screen.Stopping);
    }

    [Fact]
    public void A_strip_pulled_past_its_first_cell_snaps_the_first_cell_to_the_centre()
    {
        world.History("3018 NEW_CAPTAIN Planet1 A", 3022);
        var screen = world.Page();
        world.Popups.Step();
        // Five cells put the strip at -4.5, so nine cells of drag reach well past the first cell,
        // whose centre is at -0.5.
        world.Drag(screen, 9f * Cell, 30, 40);
        world.Popups.Step(60);
        Assert.Equal(-0.5f * Cell, screen.StripX, 2);
        Assert.Equal("3018", screen.eventYear!.Value);
    }

    [Fact]
    public void A_fast_release_lets_the_strip_coast_and_snaps_once_it_is_slow()
    {
        // 43 cells leave the strip room to coast without running into its end.
        world.History("3018 NEW_CAPTAIN Planet1 A", 3060);
        var screen = world.Page();
        world.Popups.Step();
        // Three quick steps and no still frames before the release, so the strip keeps its speed.
        world.Drag(screen, 3f * Cell, 3, 0);
        var released = screen.StripX;
        Assert.True(screen.scrollRect!.Velocity.X > screen.speedThreshold);
        Assert.False(screen.Stopping);
        world.Popups.StepUntil(() => screen.Stopping);
        // The snap may only take over once the strip has nearly come to rest.
        Assert.True(Math.Abs(screen.scrollRect.Velocity.X) < 1f);
        Assert.True(screen.StripX > released + Cell, "the strip coasted on before snapping");
        world.Popups.StepUntil(() => !screen.Stopping);
        // Turns the centring formula around: a strip at -3.5 cells gives 3. A whole number means
        // that some cell is exactly centred, whichever the coasting reached.
        var cells = -screen.StripX / Cell - 0.5f;
        Assert.Equal(MathF.Round(cells), cells, 3);
    }

    [Fact]
    public void Scrolling_across_another_place_fades_its_picture_in_and_back_resumes_from_the_alpha_reached()
    {
        // Cells 0 and 1 belong to the ship and cells 2 and 3 to the planet, so moving between the
        // ends changes the place.
        world.History("3018 NEW_CAPTAIN Ship A; 3020 SPACE_TRAVEL_END Planet1", 3021);
        var screen = world.Page();
        var picture = screen.planetImage!;
        world.Popups.Step(2);
        Assert.Equal(("Location/Planet1_Icon", 1f), (picture.Sprite?.AssetPath, picture.Color.A));
        screen.DragStarted();
        screen.StripX = TimelineScreen.PositionForEvent(0, 0, Cell);
        // Nine frames stop the fade-out midway: the place has already changed, while the picture
        // is still the planet's, partly faded.
        world.Popups.Step(9);
        Assert.Equal(Location.Ship, screen.CurrentLocation);
        var reached = picture.Color.A;
        Assert.InRange(reached, 0.05f, 0.9f);
        Assert.Equal("Location/Planet1_Icon", picture.Sprite?.AssetPath);

        screen.StripX = TimelineScreen.PositionForEvent(3, 0, Cell);
        world.Popups.Step();
        Assert.Equal(Location.Planet1, screen.CurrentLocation);
        // A fade begun anew would jump back to full alpha and show as a flash.
        Assert.True(picture.Color.A <= reached, "the fade went on from where it was");
        // The rest of the fade-out takes less than a whole one.
        var swapped = world.Popups.StepUntil(() => picture.Color.A == 0f || picture.Sprite?.AssetPath == "Location/Planet1_Icon" && picture.Color.A > 0f);
        Assert.True(swapped < 0.3f);
        world.Popups.StepUntil(() => picture.Color.A >= 0.999f);
        Assert.Equal("Location/Planet1_Icon", picture.Sprite?.AssetPath);
    }
}
