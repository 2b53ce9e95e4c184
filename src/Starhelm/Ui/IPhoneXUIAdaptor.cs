using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;

namespace Starhelm.Ui;

/// <summary>
/// One layout correction for tall screens (the long side at least twice the short side), put in force while the
/// screen counts as tall and taken back when it no longer does. Derived adaptors say what the correction is.
/// </summary>
public class IPhoneXUIAdaptor : Component
{
    /// <summary>Whether the correction is in force.</summary>
    public bool applied;

    protected override void Awake()
    {
        TryExecuteAdaptation();
        UIController.OnScreenResolutionChanged += TryExecuteAdaptation;
    }

    protected override void OnDestroy() => UIController.OnScreenResolutionChanged -= TryExecuteAdaptation;

    /// <summary>Applies or reverts as the screen requires; never applies twice in a row.</summary>
    public void TryExecuteAdaptation()
    {
        var tall = UIController.IsIphoneXOrSimilar;
        if (tall && !applied)
        {
            Apply();
            applied = true;
            Log.Debug($"[TallScreen] {GetType().Name} applied on {SceneObject.Name}.");
        }
        else if (!tall && applied)
        {
            Revert();
            applied = false;
            Log.Debug($"[TallScreen] {GetType().Name} reverted on {SceneObject.Name}.");
        }
    }

    public virtual void Apply()
    {
    }

    public virtual void Revert()
    {
    }
}
