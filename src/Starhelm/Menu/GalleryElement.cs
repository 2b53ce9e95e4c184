using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Menu;

/// <summary>One cell of a gallery: the element's picture once discovered, the locked picture until then, and a badge while new.</summary>
public sealed class GalleryElement : Component
{
    public Image? elementImage;
    public Image? lockedImage;
    public SceneObject? isNewNotifcationParent;
    public Button? myButton;

    /// <summary>Builds a cell like this one into a parent; set by the template, since a copy is the template built again.</summary>
    public Func<SceneObject, GalleryElement>? builder;

    protected override void Awake() => myButton ??= GetComponent<Button>();

    public bool Unlocked { get; private set; }

    /// <summary>A new cell like this template, placed after it in the same parent.</summary>
    public GalleryElement Copy()
    {
        if (builder == null || SceneObject.Parent == null)
            throw new InvalidOperationException($"The gallery cell {SceneObject.Name} has no builder to copy it with.");
        var copy = builder(SceneObject.Parent);
        copy.builder = builder;
        return copy;
    }

    public void Configure(bool unlocked, Sprite? elementSprite, bool isNew, Action? onButtonClicked)
    {
        Unlocked = unlocked;
        myButton?.OnClick.RemoveAllListeners();
        if (unlocked)
        {
            if (elementImage != null)
            {
                elementImage.Sprite = elementSprite;
                elementImage.SceneObject.SetActive(true);
            }
            lockedImage?.SceneObject.SetActive(false);
            if (myButton != null)
            {
                myButton.Interactable = true;
                myButton.OnClick.AddListener(() =>
                {
                    isNewNotifcationParent?.SetActive(false);
                    onButtonClicked?.Invoke();
                });
            }
            isNewNotifcationParent?.SetActive(isNew);
        }
        else
        {
            elementImage?.SceneObject.SetActive(false);
            lockedImage?.SceneObject.SetActive(true);
            if (myButton != null)
                myButton.Interactable = false;
            isNewNotifcationParent?.SetActive(false);
        }
    }

    public bool BadgeShown => isNewNotifcationParent?.ActiveSelf ?? false;
}
