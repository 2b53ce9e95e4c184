using System.Collections;
using Starhelm.Content;
using Starhelm.Timeline.History;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Timeline;

/// <summary>
/// The entries of the strip's cells from its first year to its last: each year's entries in history order, and
/// an <c>EMPTY</c> entry for a year without any, carrying the place of the cell before it. Worked out when asked
/// for, from the years that have entries: a long mission spans hundreds of thousands of years and only the cells
/// in view need theirs.
/// </summary>
public sealed class TimelineCellEntries : IReadOnlyList<TimelineEvent>
{
    private readonly int firstYear;
    private readonly Location openingLocation;

    // The years that have entries, ascending, with the cell of each one's first entry and how many it has.
    private readonly int[] years;
    private readonly int[] firstCells;
    private readonly int[] counts;
    private readonly List<TimelineEvent>[] ofYears;

    // A scroll asks for the same empty year frame after frame: it is made once.
    private int madeIndex = -1;
    private TimelineEvent? made;

    /// <summary>The cells from <paramref name="firstYear"/> to <paramref name="lastYear"/>; <paramref name="openingLocation"/> is the place of empty years before any entry.</summary>
    public TimelineCellEntries(int firstYear, int lastYear, IReadOnlyDictionary<int, List<TimelineEvent>> byYear, Location openingLocation)
    {
        this.firstYear = firstYear;
        this.openingLocation = openingLocation;
        var within = new List<int>(byYear.Count);
        foreach (var (year, entries) in byYear)
        {
            if (year >= firstYear && year <= lastYear && entries.Count > 0)
                within.Add(year);
        }
        years = within.ToArray();
        Array.Sort(years);
        firstCells = new int[years.Length];
        counts = new int[years.Length];
        ofYears = new List<TimelineEvent>[years.Length];
        long cells = 0;
        long previous = (long)firstYear - 1;
        for (var j = 0; j < years.Length; j++)
        {
            cells += years[j] - previous - 1;
            ofYears[j] = byYear[years[j]];
            counts[j] = ofYears[j].Count;
            firstCells[j] = checked((int)cells);
            cells += counts[j];
            previous = years[j];
        }
        cells += lastYear - previous;
        Count = checked((int)cells);
    }

    public int Count { get; }

    public TimelineEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The strip has {Count} cells.");
            var j = YearAtOrBefore(index);
            if (j >= 0 && index - firstCells[j] < counts[j])
                return ofYears[j][index - firstCells[j]];
            if (index == madeIndex)
                return made!;
            var empty = j < 0
                ? new TimelineEvent(EventType.EMPTY, firstYear + index, "", openingLocation)
                : new TimelineEvent(EventType.EMPTY, years[j] + 1 + (index - firstCells[j] - counts[j]), "", ofYears[j][counts[j] - 1].location);
            made = empty;
            madeIndex = index;
            return empty;
        }
    }

    /// <summary>
    /// The cell right after the last <c>NEW_CAPTAIN</c> of a year before <paramref name="beforeYear"/>, with that
    /// year: where the last captain's life starts. None when no captain was named before it.
    /// </summary>
    public (int Index, int Year)? AfterLastCaptainBefore(int beforeYear)
    {
        for (var j = years.Length - 1; j >= 0; j--)
        {
            if (years[j] >= beforeYear)
                continue;
            for (var k = counts[j] - 1; k >= 0; k--)
            {
                if (ofYears[j][k].type == EventType.NEW_CAPTAIN)
                    return (firstCells[j] + k + 1, years[j]);
            }
        }
        return null;
    }

    public IEnumerator<TimelineEvent> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // The last year with entries whose first cell is at or before the index; -1 when the index comes before them all.
    private int YearAtOrBefore(int index)
    {
        int low = 0, high = firstCells.Length;
        while (low < high)
        {
            var middle = low + (high - low) / 2;
            if (firstCells[middle] <= index)
                low = middle + 1;
            else
                high = middle;
        }
        return low - 1;
    }
}
