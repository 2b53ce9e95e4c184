namespace Starhelm.Engine.Rendering;

/// <summary>A component that also draws after its children (to close a clip region, say).</summary>
public interface IDrawAfterChildren
{
    void DrawAfterChildren(DrawList list);
}
