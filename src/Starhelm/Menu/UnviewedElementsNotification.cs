using System.Globalization;
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Menu;

/// <summary>
/// The round counter of collectibles discovered but not yet looked at, over a button. It follows every
/// <see cref="UpdateNotifications"/>, hidden while there is nothing new.
/// </summary>
public sealed class UnviewedElementsNotification : Component
{
    public const float BadgeSize = 76f;

    public Text? numberText;
    public List<Deck> decks = [];

    /// <summary>Raised whenever a viewed flag may have changed.</summary>
    public static event Action? OnNotificationsUpdated;

    private bool subscribed;

    public static void UpdateNotifications() => OnNotificationsUpdated?.Invoke();

    /// <summary>A badge in the upper-right corner of <paramref name="parent"/> counting the new elements of <paramref name="decks"/>.</summary>
    public static UnviewedElementsNotification Create(SceneObject parent, params Deck[] decks)
    {
        // Centred on the corner, a little inside it, so it reads as stuck to the button.
        var badge = parent.AddPlacedChild("UnviewedBadge", new Vector2(1f, 1f), new Vector2(BadgeSize, BadgeSize), new Vector2(-12, -12),
            new Vector2(0.5f, 0.5f));
        var circle = Sprite("UI/Badges/NewBadge");
        badge.AddComponent<Image>(i =>
        {
            i.Sprite = circle;
            i.Color = circle == null ? Badge : Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var number = Label(badge.AddStretchedChild("Number", 8, 10, 8, 8), "", 36, Ink, TextAnchor.MiddleCenter);
        number.Wrap = false;
        number.BestFit = true;
        number.MinSize = TextSizes.Minimum;
        return badge.AddComponent<UnviewedElementsNotification>(n =>
        {
            n.numberText = number;
            n.decks = decks.Where(d => d != null).ToList();
        });
    }

    protected override void Awake()
    {
        OnNotificationsUpdated += Draw;
        subscribed = true;
        Draw();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            OnNotificationsUpdated -= Draw;
        subscribed = false;
    }

    /// <summary>The number of new elements over all its decks.</summary>
    public int Total => decks.Sum(d => d.GetUnviewedUnlockedElementsCount());

    private void Draw()
    {
        var total = Total;
        if (total <= 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (numberText != null)
            numberText.Value = total.ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetForTests() => OnNotificationsUpdated = null;
}
