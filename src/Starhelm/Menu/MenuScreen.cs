using Starhelm.Engine.Scenes;

namespace Starhelm.Menu;

/// <summary>A page of the menu. The menu tells it when it has become the page the player looks at.</summary>
public class MenuScreen : Component
{
    public virtual void ScreenShowed()
    {
    }
}
