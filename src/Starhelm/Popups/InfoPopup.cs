using Starhelm.Audio;
using Starhelm.Engine.Ui;

namespace Starhelm.Popups;

/// <summary>One text: the extra information of an answer or the description of a story event.</summary>
public sealed class InfoPopup : Popup
{
    public Text? infoText;

    public void Show(string info, Action? onHide)
    {
        if (infoText != null)
            infoText.Value = info;
        Show(onHide);
        var sounds = SoundManager.Instance;
        sounds?.PlayFx(sounds.extraInfoPopup);
    }
}
