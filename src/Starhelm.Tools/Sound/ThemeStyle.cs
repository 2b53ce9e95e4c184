namespace Starhelm.Tools.Sound;

/// <summary>The instruments a theme is played on; each place has its own, over the same motif.</summary>
public enum ThemeStyle
{
    /// <summary>Drifting pads, soft plucks and glass bells: the ship between stars.</summary>
    Ship,

    /// <summary>A warm kalimba ostinato, hand drums and a breathy flute: the ochre plains of Auren.</summary>
    Auren,

    /// <summary>Shimmering high pads, glass arpeggios in a bright mode and echoing bells: the violet forests of Miravel.</summary>
    Miravel,

    /// <summary>Wide pads and a slow bell statement of the motif: the title.</summary>
    Start,

    /// <summary>A driving arpeggio and a pulsing bass: the flight from one place to another.</summary>
    Journey,

    /// <summary>A gentle pluck figure and a bell: the menu's pages.</summary>
    Menu,

    /// <summary>Sparse bells over a low pad: looking back at the mission.</summary>
    Timeline,
}
