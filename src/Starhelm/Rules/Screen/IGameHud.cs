using Starhelm.Content;

namespace Starhelm.Rules.Screen;

/// <summary>The game screen's head-up display: it fades in and out with the card and holds the death popup.</summary>
public interface IGameHud
{
    /// <summary>The card view inside the HUD, if the screen has one.</summary>
    ICardView? CardView { get; }

    /// <summary>Fades the HUD in; <paramref name="onDone"/> runs once when it is shown.</summary>
    void ShowHUD(bool showCardInfo = true, bool animate = true, Action? onDone = null);

    /// <summary>Fades the HUD out; <paramref name="onDone"/> runs once when it is hidden.</summary>
    void HideHUD(bool hideCardInfo = true, bool animate = true, Action? onDone = null);

    /// <summary>
    /// Shows the game-over popup. The rules call it only once no gauge animates and the answered card has flown
    /// out. <paramref name="death"/> is null only when the content holds no death at all.
    /// </summary>
    void ShowDeathPopup(Death? death, DeathCause cause);
}
