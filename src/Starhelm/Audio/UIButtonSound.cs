using Starhelm.Engine.Ui;

namespace Starhelm.Audio;

/// <summary>Plays its sound on every click of the button on the same object.</summary>
public sealed class UIButtonSound : UISound
{
    private Button? myButton;

    protected override void Awake()
    {
        myButton = GetComponent<Button>();
        myButton?.OnClick.AddListener(PlaySound);
    }

    protected override void OnDestroy() => myButton?.OnClick.RemoveListener(PlaySound);
}
