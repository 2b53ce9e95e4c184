using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>One pointer's gesture as the handlers see it. Positions are canvas units.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this gesture.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the pointer went down on (the first that handles down or click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag, when one took it over.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object hit when the pointer went down.</summary>
    public SceneObject? PressRaycast { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? CurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A handler that drags at once (a slider) turns this off when the drag may begin.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Still a click: the gesture has not passed the drag threshold.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Consecutive clicks (1 for a plain click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}
