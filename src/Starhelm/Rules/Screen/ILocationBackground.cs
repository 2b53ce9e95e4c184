using Starhelm.Engine.Rendering;

namespace Starhelm.Rules.Screen;

/// <summary>The picture of the current location behind everything.</summary>
public interface ILocationBackground
{
    Sprite? Sprite { get; set; }
}
