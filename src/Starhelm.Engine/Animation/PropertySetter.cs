using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Animation;

/// <summary>Writes an animated value into an object (its position, scale, opacity, ...).</summary>
public delegate void PropertySetter(SceneObject target, float value);
