using Microsoft.Xna.Framework;

namespace Starhelm.Engine.MonoGame;

/// <summary>A display: its whole area and its work area (the part taskbars and docks leave free), in desktop pixels.</summary>
internal readonly record struct DisplayArea(Rectangle Bounds, Rectangle Usable);
