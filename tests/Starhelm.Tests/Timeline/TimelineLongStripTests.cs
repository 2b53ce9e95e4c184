using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Timeline;

namespace Starhelm.Tests.Timeline;

/// <summary>
/// A mission of 200,000 years: the strip keeps a handful of cell objects, and whatever year it is brought to,
/// the cell drawn under the centre mark is that year's.
/// </summary>
[Collection("GlobalState")]
public sealed class TimelineLongStripTests : IDisposable
{
    private const float Cell = TimelineScreenTemplate.CellWidth;
    private const int Years = 200_000;
    private const int LastYear = 3018 + Years - 1;

    private readonly TimelineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>One cell per year: 3018 the first captain, 103018 a journey's start, 203015 a death, 203017 (the last) the successor.</summary>
    private TimelineScreen LongMission(bool step = true)
    {
        var death = GameController.DeathsDeck!.First();
        world.History($"3018 NEW_CAPTAIN Planet1 Ada; 103018 SPACE_TRAVEL_START Ship; {LastYear - 2} DEATH Planet2 {death.id}; " +
            $"{LastYear} NEW_CAPTAIN Planet2 Bram", LastYear);
        return world.Page(step);
    }

    private int CellObjects(TimelineScreen screen) => screen.timelineParent!.SceneObject.Children.Count;

    /// <summary>The line drawn nearest the centre mark in the last frame, with how far its centre is from the mark.</summary>
    private (string? Sprite, float Off) DrawnUnderMark(TimelineScreen screen)
    {
        var mark = TimelineWorld.StripCentre(screen).X;
        (string? Sprite, float Off) best = (null, float.MaxValue);
        foreach (var command in world.Engine.DrawList.Commands)
        {
            if (command.Kind != DrawKind.Quad || command.Tag?.StartsWith("Cell_", StringComparison.Ordinal) != true)
                continue;
            var centre = Vector2.Transform(new Vector2(0.5f, 0.5f), command.Matrix).X;
            if (MathF.Abs(centre - mark) < MathF.Abs(best.Off))
                best = (command.Sprite?.AssetPath, centre - mark);
        }
        return best;
    }

    [Theory]
    [InlineData(0, "NewCaptainLineSprite")]
    [InlineData(50_000, "EmptyLineSprite")]
    [InlineData(100_000, "GenericEventSpaceTravelLineSprite")]
    [InlineData(150_000, "EmptySpaceTravelLineSprite")]
    [InlineData(Years - 3, "DeathLineSprite")]
    [InlineData(Years - 2, "EmptyLineSprite")]
    [InlineData(Years - 1, "NewCaptainLineSprite")]
    public void Every_year_of_a_long_mission_snaps_under_the_mark_with_its_own_line(int index, string line)
    {
        var screen = LongMission();
        Assert.Equal(Years, screen.ElementsNumber);
        world.Popups.Step();
        screen.DragStarted();
        // Released a little off the cell's centre: the snap brings it there.
        screen.StripX = TimelineScreen.PositionForEvent(index, 0, Cell) + 0.3f * Cell;
        world.Popups.Step();
        screen.DragEnded();
        world.Popups.Step(40);

        Assert.Equal(TimelineScreen.PositionForEvent(index, 0, Cell), screen.StripX);
        Assert.Equal((3018 + index).ToString(), screen.eventYear!.Value);
        Assert.Equal(1f, screen.eventInfoParent!.Alpha);
        Assert.Equal("UI/Timeline/" + line, screen.CellAt(index)?.Sprite?.AssetPath);
        var (drawn, off) = DrawnUnderMark(screen);
        Assert.Equal("UI/Timeline/" + line, drawn);
        Assert.InRange(off, -2f, 2f);
        Assert.InRange(CellObjects(screen), 2, 30);
    }

    [Fact]
    public void A_flung_strip_far_along_coasts_over_recycled_cells_and_snaps_to_the_year_it_shows()
    {
        var screen = LongMission();
        world.Popups.Step();
        var objects = CellObjects(screen);
        // Three quick steps towards the first years, let go at speed.
        world.Drag(screen, 3f * Cell, 3, 0);
        Assert.True(screen.scrollRect!.Velocity.X > 20f * screen.speedThreshold);
        world.Popups.StepUntil(() => screen.Stopping);
        world.Popups.StepUntil(() => !screen.Stopping);

        var index = (int)MathF.Round(-screen.StripX / Cell - 0.5f);
        Assert.Equal(TimelineScreen.PositionForEvent(index, 0, Cell), screen.StripX);
        Assert.InRange(index, 0, Years - 10);
        Assert.Equal(screen.Events[index].year.ToString(), screen.eventYear!.Value);
        var (drawn, off) = DrawnUnderMark(screen);
        Assert.Equal(screen.LineSpriteFor(screen.Events[index])?.AssetPath, drawn);
        Assert.InRange(off, -2f, 2f);
        Assert.Equal(objects, CellObjects(screen));
    }

    [Fact]
    public void A_slow_glide_that_no_longer_moves_the_far_end_of_the_strip_still_snaps()
    {
        var screen = LongMission();
        world.Popups.Step();
        screen.DragStarted();
        screen.StripX = TimelineScreen.PositionForEvent(Years - 10, 0, Cell) + 0.4f * Cell;
        world.Popups.Step();
        // Faster than the snap speed, yet under one float step of the strip's x per frame this far along.
        screen.scrollRect!.Velocity = new Vector2(50f, 0f);
        screen.DragEnded();
        Assert.False(screen.Stopping);
        world.Popups.StepUntil(() => screen.Stopping);
        world.Popups.StepUntil(() => !screen.Stopping);
        Assert.Equal(TimelineScreen.PositionForEvent(Years - 10, 0, Cell), screen.StripX);
        Assert.Equal((LastYear - 9).ToString(), screen.eventYear!.Value);
    }

    [Fact]
    public void The_last_captains_years_far_along_are_revealed_on_recycled_cells_and_stay_revealed()
    {
        var screen = LongMission(step: false);
        screen.animationTime = 0.05f;
        screen.GenerateTimeline(false);
        // Bram was named in the last year: the life shown is Ada's, from cell 1 on.
        Assert.Equal((1, 3018), (screen.LifeStartIndex, screen.LifeStartYear));

        // A shorter life far along: Cleo named three years before the end.
        world.History($"{LastYear - 3} NEW_CAPTAIN Planet2 Cleo", LastYear);
        screen.GenerateTimeline(false);
        var life = Years - 3;
        Assert.Equal((life, LastYear - 3), (screen.LifeStartIndex, screen.LifeStartYear));
        Assert.Equal((ImageType.Simple, 1f), (screen.CellAt(life - 1)!.Type, screen.CellAt(life - 1)!.FillAmount));
        Assert.All(Enumerable.Range(life, Years - life), i => Assert.Equal((ImageType.Filled, 0f), (screen.CellAt(i)!.Type, screen.CellAt(i)!.FillAmount)));
        world.Step();
        screen.AnimateLastYear();
        for (var frame = 0; frame < 900 && screen.IsAnimatingLastYears; frame++)
            world.Step();
        Assert.False(screen.IsAnimatingLastYears);
        Assert.All(Enumerable.Range(life, Years - life), i => Assert.Equal(1f, screen.CellAt(i)!.FillAmount));

        // Away to the first years and back: the objects that come back to the life still show it revealed.
        screen.StripX = TimelineScreen.PositionForEvent(5, 0, Cell);
        world.Step();
        Assert.Null(screen.CellAt(life));
        Assert.Equal(ImageType.Simple, screen.CellAt(5)!.Type);
        screen.StripX = TimelineScreen.PositionForEvent(Years - 1, 0, Cell);
        world.Step();
        Assert.All(Enumerable.Range(life, Years - life), i => Assert.Equal((ImageType.Filled, 1f), (screen.CellAt(i)!.Type, screen.CellAt(i)!.FillAmount)));
        Assert.InRange(CellObjects(screen), 2, 30);
    }
}
