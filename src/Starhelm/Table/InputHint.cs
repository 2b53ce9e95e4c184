using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;

namespace Starhelm.Table;

/// <summary>
/// Beside the hand that shows the drag, a word for the player who does not drag: the arrow keys after a key
/// was pressed, the stick after the pad was used, nothing for the pointer.
/// </summary>
public sealed class InputHint : Component
{
    public SceneObject? keysHint;
    public SceneObject? stickHint;
    private InputDevice? shown;

    protected override void OnEnable() => Show(Engine.Input.LastDevice);

    protected override void Update()
    {
        var device = Engine.Input.LastDevice;
        if (device != shown)
            Show(device);
    }

    private void Show(InputDevice device)
    {
        shown = device;
        keysHint?.SetActive(device == InputDevice.Keyboard);
        stickHint?.SetActive(device == InputDevice.Gamepad);
        if (device is InputDevice.Keyboard or InputDevice.Gamepad)
            Log.Debug($"Tutorial hint shown for the {device.ToString().ToLowerInvariant()}.");
    }
}
