namespace Starhelm.Engine.Rendering;

/// <summary>How a filled image shows a part of itself.</summary>
public enum FillMethod
{
    /// <summary>No fill: the whole quad.</summary>
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial360 = 3,
}
