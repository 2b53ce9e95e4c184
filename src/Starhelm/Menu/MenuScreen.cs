using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Menu;

/// <summary>A page of the menu. The menu tells it when it has become the page the player looks at.</summary>
public class MenuScreen : Component
{
    public virtual void ScreenShowed()
    {
    }

    /// <summary>Left or right from the keyboard or the pad while this page shows; true when the page used it.</summary>
    public virtual bool MoveWithin(MoveDirection direction) => false;
}
