/*
 * Derives an achievement's environment picture from its record kind and id, and logs its use in
 * the current mission's history.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Rules;
using Starhelm.Timeline.History;

namespace Starhelm.Content;

/// <summary>A milestone unlocked by a card.</summary>
public class Achievement : CollectibleElement
{
    public string EnvironmentPicturePath => $"{RecordKind}/{id}_environment";

    public Sprite? EnvironmentSprite => Platform.Assets.LoadSprite(EnvironmentPicturePath);

    public override void MarkUsed()
    {
        // The base marking runs before the history entry is recorded.
        base.MarkUsed();
        MissionState.Current.History.Record(TimelineEvent.TimelineEventType.ACHIEVEMENT, GameController.TotalTime, id, GameController.Location);
    }
}
