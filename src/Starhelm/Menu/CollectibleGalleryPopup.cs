using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Ui;
using Starhelm.Popups;

namespace Starhelm.Menu;

/// <summary>
/// A gallery of one deck's collectibles: a grid of cells rebuilt from the deck each time it opens, in deck
/// order; a discovered cell opens the element's information popup and marks it viewed.
/// </summary>
public abstract class CollectibleGalleryPopup<T> : Popup where T : CollectibleElement, new()
{
    public GalleryElement? elementTemplate;
    public ScrollView? scrollRect;

    /// <summary>The deck the gallery shows; none when its asset could not be read.</summary>
    protected abstract Deck<T>? GalleryDeck { get; }

    /// <summary>The cells made at the last opening, in deck order.</summary>
    public IReadOnlyList<GalleryElement> Cells => cells;

    private readonly List<GalleryElement> cells = [];

    protected override void PopupWillShow()
    {
        BuildGrid();
        base.PopupWillShow();
    }

    private void BuildGrid()
    {
        cells.Clear();
        if (elementTemplate == null)
            return;
        var template = elementTemplate.SceneObject;
        if (template.Parent is { } grid)
        {
            foreach (var child in grid.Children.ToList())
            {
                if (child != template)
                    child.Destroy();
            }
        }
        template.SetActive(true);
        foreach (var element in GalleryDeck ?? Enumerable.Empty<T>())
        {
            var cell = elementTemplate.Copy();
            cell.SceneObject.Name = "Element_" + element.id;
            var selected = element;
            cell.Configure(element.IsDiscovered, element.Sprite, !element.viewed, () => OnElementSelected(selected));
            cells.Add(cell);
        }
        template.SetActive(false);
        if (scrollRect != null)
        {
            // The content hangs from the top of the view: y 0 is the top, whatever the new grid's height.
            scrollRect.StopMovement();
            scrollRect.ContentPosition = new Vector2(scrollRect.ContentPosition.X, 0f);
        }
    }

    /// <summary>Reports the tap, opens the element's information popup and, once discovered, marks it viewed.</summary>
    public virtual void OnElementSelected(T element)
    {
        ReportSelection(element);
        ShowInfo(element);
        if (!element.IsDiscovered)
            return;
        element.viewed = true;
        GalleryDeck?.SaveElementsState();
        UnviewedElementsNotification.UpdateNotifications();
    }

    protected abstract void ReportSelection(T element);

    protected abstract void ShowInfo(T element);
}
