namespace Starhelm.Engine.Rendering;

/// <summary>A component that puts something on screen; called in hierarchy order during the draw pass.</summary>
public interface IDrawable
{
    void Draw(DrawList list);
}
