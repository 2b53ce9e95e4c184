using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Util;

namespace Starhelm.Menu;

/// <summary>
/// The menu page of modificators: one button per modificator on a strip that settles on one at a time, the
/// selected one lit from behind, with arrows to step along it. Discovered modificators come first.
/// </summary>
public sealed class ModificatorsScreen : MenuScreen
{
    public ModificatorButton? modificatorTemplate;
    public ClampableScroll? scroll;
    public GridLayout? elementsGrid;
    public Button? leftButton;
    public Button? rightButton;
    public List<ModificatorButton> modsInstantiated = [];
    public ModificatorButton? currentModificator;
    public ModificatorButton? lastSelectedModificator;
    public int currentModificatorIndex;
    public FrameTask animationTask;

    private bool subscribed;

    protected override void Start()
    {
        if (elementsGrid == null || scroll == null || modificatorTemplate == null)
        {
            Log.Error($"[Menu] The modificator screen on {SceneObject.Name} has no grid, scroll or button template; its strip stays empty.");
            return;
        }
        var template = modificatorTemplate.SceneObject;
        foreach (var child in elementsGrid.SceneObject.Children.ToList())
        {
            if (child != template)
                child.Destroy();
        }
        scroll.elementSize = elementsGrid.CellSize.X;
        modsInstantiated = [];
        template.SetActive(true);
        var deck = GameController.ModificatorsDeck?.ToList() ?? [];
        foreach (var modificator in deck.Where(m => m.IsDiscovered).Concat(deck.Where(m => !m.IsDiscovered)))
        {
            var button = modificatorTemplate.Copy();
            button.SceneObject.Name = "Modificator_" + modificator.id;
            button.id = modificator.id;
            SetHighlight(button, 0f);
            // Drawn now rather than on its own first frame, so no button shows the template's look for a frame.
            button.Refresh();
            modsInstantiated.Add(button);
        }
        template.SetActive(false);
        scroll.elementsNumber = modsInstantiated.Count;
        scroll.OnDragStarted.AddListener(OnScrollDragStarted);
        scroll.OnElementClampStarted.AddListener(OnElementClampStarted);
        scroll.OnElementClampInProgress.AddListener(OnElementClampInProgress);
        subscribed = true;
        currentModificator = modsInstantiated.Count > 0 ? modsInstantiated[0] : null;
        if (modsInstantiated.Count > 0)
            scroll.SetPosition(0, false);
        else
            SetArrows(0);
    }

    protected override void OnDestroy()
    {
        if (!subscribed || scroll == null)
            return;
        scroll.OnDragStarted.RemoveListener(OnScrollDragStarted);
        scroll.OnElementClampStarted.RemoveListener(OnElementClampStarted);
        scroll.OnElementClampInProgress.RemoveListener(OnElementClampInProgress);
        subscribed = false;
    }

    /// <summary>Fades out the highlight of the button just left, over the scroll's effect time.</summary>
    public void DisableLastSelectedBackground()
    {
        if (currentModificator == lastSelectedModificator)
            animationTask.Stop();
        lastSelectedModificator = currentModificator;
        var fading = lastSelectedModificator;
        if (fading?.selectedBg == null || scroll == null)
            return;
        animationTask = this.Animate(scroll.animationTime, p => SetHighlight(fading, Lerp(fading.selectedBg.Color.A, 0f, p)), EaseType.Linear);
    }

    public void OnScrollDragStarted()
    {
        DisableLastSelectedBackground();
        SetArrowsInteractable(false);
    }

    public void OnElementClampStarted(int actualElement)
    {
        if (actualElement == currentModificatorIndex)
            animationTask.Stop();
        if (actualElement < 0 || actualElement >= modsInstantiated.Count)
            return;
        currentModificatorIndex = actualElement;
        currentModificator = modsInstantiated[actualElement];
        SetArrows(actualElement);
    }

    public void OnElementClampInProgress(float clampProgress)
    {
        if (currentModificator is { selectedBg: { } highlight } current)
            SetHighlight(current, Lerp(highlight.Color.A, 1f, clampProgress));
    }

    public void LeftButtonPressed() => Step(-1);

    public void RightButtonPressed() => Step(1);

    public override bool MoveWithin(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right))
            return false;
        Step(direction == MoveDirection.Left ? -1 : 1);
        return true;
    }

    private void Step(int by)
    {
        var target = currentModificatorIndex + by;
        // The arrows hide at the ends; a key or a late second tap must not run off the strip.
        if (scroll == null || target < 0 || target >= modsInstantiated.Count)
            return;
        DisableLastSelectedBackground();
        scroll.SetPosition(target, true);
    }

    private void SetArrows(int k)
    {
        leftButton?.SceneObject.SetActive(k > 0);
        rightButton?.SceneObject.SetActive(scroll != null && k < scroll.elementsNumber - 1);
        SetArrowsInteractable(true);
    }

    private void SetArrowsInteractable(bool interactable)
    {
        if (leftButton != null)
            leftButton.Interactable = interactable;
        if (rightButton != null)
            rightButton.Interactable = interactable;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The highlight behind a button, and its name with it: only the selected modificator is named, so the names of
    /// the neighbours, cut by the screen's edges, stay out of sight.
    /// </summary>
    private static void SetHighlight(ModificatorButton button, float alpha)
    {
        if (button.selectedBg != null)
            button.selectedBg.Color = button.selectedBg.Color.WithAlpha(alpha);
        if (button.modName != null)
            button.modName.Color = button.modName.Color.WithAlpha(alpha);
        if (button.lockedName != null)
            button.lockedName.Color = button.lockedName.Color.WithAlpha(alpha);
    }
}
