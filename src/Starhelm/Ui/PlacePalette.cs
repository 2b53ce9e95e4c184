using Starhelm.Engine.Rendering;

namespace Starhelm.Ui;

/// <summary>The colours of one place of the mission: its main tone, its accent and the dark of its sky.</summary>
public sealed record PlacePalette(Color Main, Color Accent, Color Deep);
