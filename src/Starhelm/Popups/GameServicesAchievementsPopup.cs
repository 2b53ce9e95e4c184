using Starhelm.Services;
using System.Globalization;
using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Services;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Rules;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Popups;

/// <summary>
/// The achievements screen of our local game-services stand-in: every achievement of the game, the earned ones
/// lit, and a mark on those the platform has recorded. Rebuilt at every opening.
/// </summary>
public sealed class GameServicesAchievementsPopup : Popup
{
    public const float RowHeight = 96f;

    public SceneObject? content;

    /// <summary>Answers the platform's request for its achievements screen with this popup, in the scene's manager.</summary>
    public static void Connect()
    {
        GameServices.AchievementsScreenRequested -= Open;
        GameServices.AchievementsScreenRequested += Open;
    }

    private static void Open() => PopupManager.Instance?.GetPopup<GameServicesAchievementsPopup>().Show();

    protected override void PopupWillShow()
    {
        base.PopupWillShow();
        Fill();
    }

    // The names are the records' own, so the list is built again in the new language.
    protected override void RefreshTexts() => Fill();

    private void Fill()
    {
        if (content == null)
            return;
        foreach (var child in content.Children.ToArray())
            child.Destroy();
        var reported = GameServices.Platform is LocalGameServices local ? local.CompletedAchievements : [];
        IEnumerable<Content.Achievement> elements = GameController.AchievementsDeck ?? Enumerable.Empty<Content.Achievement>();
        var row = 0;
        foreach (var achievement in elements)
        {
            var earned = achievement.IsDiscovered;
            var line = content.AddPlacedChild("Row_" + achievement.id, new Vector2(0.5f, 1f), new Vector2(760, RowHeight - 8),
                new Vector2(0, -row * RowHeight), new Vector2(0.5f, 1f));
            line.AddComponent<Image>(i =>
            {
                i.Color = (earned ? Teal : Steel).WithAlpha(earned ? 0.16f : 0.06f);
                i.RaycastTarget = false;
            });
            var mark = line.AddPlacedChild("Mark", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(20, 0), new Vector2(0f, 0.5f));
            Picture(mark, Sprite(earned ? "UI/Buttons/CheckIcon" : "UI/Gallery/Locked"), earned ? Teal : Steel.WithAlpha(0.6f));
            var name = earned ? achievement.Name : Translated("undiscovered");
            var text = Label(line.AddStretchedChild("Name", 100, 4, 130, 4), name, 36, earned ? Ink : Steel, TextAnchor.MiddleLeft);
            text.Wrap = false;
            text.BestFit = true;
            if (!earned)
                text.Localize("undiscovered");
            if (earned)
            {
                var year = Label(line.AddPlacedChild("Year", new Vector2(1f, 0.5f), new Vector2(120, 60), new Vector2(-16, 0), new Vector2(1f, 0.5f)),
                    achievement.discoveredYear.ToString(CultureInfo.InvariantCulture), 30, Gold, TextAnchor.MiddleRight);
                year.Wrap = false;
            }
            // Recorded by the platform: the mark turns gold.
            if (achievement.socialAchievementId.Length > 0 && reported.Contains(achievement.socialAchievementId))
                mark.GetComponent<Image>()!.Color = Gold;
            row++;
        }
        content.RectTransform().SizeDelta = new Vector2(0, row * RowHeight);
    }
}
