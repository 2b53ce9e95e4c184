using Starhelm.Audio;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Popups;

namespace Starhelm.App;

/// <summary>
/// Lets the player skip the ship intro with a tap, Enter, Space or the back key: the intro's ending (input
/// unlocked, the HUD shown, the intro noted as seen) runs at once, and only once. While the intro plays the back
/// key is its own, so it skips rather than asking whether to leave.
/// </summary>
public sealed class ShipIntroSkip : Component
{
    private GenericAnimation? animation;
    private bool skipped;

    public bool Skipped => skipped;

    protected override void Awake() => animation = GetComponent<GenericAnimation>();

    protected override void OnEnable() => PopupManager.Instance?.TakeBackKey(this);

    protected override void OnDisable() => PopupManager.Instance?.ReleaseBackKey(this);

    protected override void Update()
    {
        // Still until played: a copy that waits for its PlayAnimation is not skipped.
        if (skipped || animation?.animator is not { Enabled: true })
            return;
        PopupManager.Instance?.TakeBackKey(this);
        if (Asked(Engine.Input))
            Skip();
    }

    private static bool Asked(InputState input)
    {
        if (input.BackPressed || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
            return true;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began)
                return true;
        }
        return false;
    }

    /// <summary>Ends the intro now; its listeners hear of the end once, as at the end of the clip.</summary>
    public void Skip()
    {
        if (skipped || animation == null)
            return;
        skipped = true;
        if (animation.animator != null)
            animation.animator.Enabled = false;
        PopupManager.Instance?.ReleaseBackKey(this);
        animation.OnAnimationFinished();
    }
}
