using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Util;

namespace Starhelm.Popups;

/// <summary>
/// The scene's popups: made on demand from the "UI/Popups/{class name}" templates, kept as children of this
/// object, counted on a stack, and closed from the top by the back key (which asks whether to quit when none is
/// open).
/// </summary>
public sealed class PopupManager : SceneSingleton<PopupManager>
{
    public const string TemplatePathFormat = "UI/Popups/{0}";

    /// <summary>Drawn above the HUD and the animation templates.</summary>
    public const int PopupsSortOrder = 200;

    private readonly Stack<Popup> popupsStack = new();
    private readonly Action onPopupDidHide;

    public PopupManager() => onPopupDidHide = OnPopupDidHide;

    public bool IsShowingPopup => popupsStack.Count > 0;

    /// <summary>How many handed-out popups have not hidden yet.</summary>
    public int StackCount => popupsStack.Count;

    public Popup? TopPopup => popupsStack.Count > 0 ? popupsStack.Peek() : null;

    /// <summary>Places a manager in <paramref name="scene"/>: a full-canvas root drawn above everything else.</summary>
    public static PopupManager CreateIn(Scene scene)
    {
        var root = new SceneObject("Popups", scene, rectTransform: true) { SortOrder = PopupsSortOrder };
        ((RectTransform)root.Transform).Stretch();
        return root.AddComponent<PopupManager>();
    }

    public static string TemplatePath(Type popupType) => string.Format(TemplatePathFormat, popupType.Name);

    /// <summary>The popup of class T to show next: a kept one when there is one, else a fresh copy of its template.</summary>
    public T GetPopup<T>() where T : Popup
    {
        var popup = GetActivePopup<T>();
        if (popup == null)
        {
            var path = TemplatePath(typeof(T));
            var made = Platform.Assets.Instantiate(path, SceneObject);
            popup = made == null ? null : FindExact<T>(made);
            if (popup == null)
            {
                var message = made == null
                    ? $"There is no popup template \"{path}\"; register the popup templates before showing {typeof(T).Name}."
                    : $"The popup template \"{path}\" holds no {typeof(T).Name}.";
                Log.Error(message);
                throw new InvalidOperationException(message);
            }
        }
        popupsStack.Push(popup);
        popup.OnPopupDidHide.Add(onPopupDidHide);
        popup.SceneObject.SetAsLastSibling();
        return popup;
    }

    /// <summary>The first popup of exactly class T under this object, shown or kept hidden.</summary>
    public T? GetActivePopup<T>() where T : Popup => FindExact<T>(SceneObject);

    // A subclass (the activable modificator popup is a modificator popup) is another template, not this one.
    private static T? FindExact<T>(SceneObject root) where T : Popup
    {
        foreach (var popup in root.GetComponentsInChildren<T>(includeInactive: true))
        {
            if (popup.GetType() == typeof(T))
                return popup;
        }
        return null;
    }

    private readonly HashSet<Component> backKeyTakers = [];

    /// <summary>While <paramref name="owner"/> is up, the back key with no popup open is its own, not the exit question's.</summary>
    public void TakeBackKey(Component owner) => backKeyTakers.Add(owner);

    public void ReleaseBackKey(Component owner) => backKeyTakers.Remove(owner);

    private bool HasBackKeyTaker()
    {
        backKeyTakers.RemoveWhere(c => c.IsDestroyed || !c.IsActiveAndEnabled);
        return backKeyTakers.Count > 0;
    }

    // The top popup as the previous frame saw it.
    private Popup? settledTop;

    /// <summary>
    /// A handed-out popup has hidden: the stack shrinks by one from the top, whichever popup it was. The hidden
    /// popup's callbacks were emptied as they fired, so this callback is already off its list.
    /// </summary>
    public void OnPopupDidHide()
    {
        if (popupsStack.Count > 0)
            popupsStack.Pop();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var top = popupsStack.Count > 0 ? popupsStack.Peek() : null;
        // Enter and Space close the top popup as its back control does (the exit question's back is "stay"),
        // so a keyboard player is never stuck on a popup; with no popup open they belong to the card. A popup
        // that came up this very frame stays: the key press that committed an answer opened it.
        var confirm = top != null && top == settledTop && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space));
        settledTop = top;
        if (!input.BackPressed && !confirm)
            return;
        if (top != null)
        {
            top.BackButtonClicked();
            return;
        }
        // Something on screen answers the back key itself (the ship intro skips on it).
        if (HasBackKeyTaker())
            return;
        var sounds = SoundManager.Instance;
        sounds?.PlayUiFx(sounds.guiClick, 1f);
        GetPopup<ExitConfirmPopup>().Show();
    }
}
