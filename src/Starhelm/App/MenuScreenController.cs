namespace Starhelm.App;

/// <summary>The full-screen controller of the menu scene: fades and the settings come from the base.</summary>
public sealed class MenuScreenController : UIController
{
}
