namespace Starhelm.Engine.Ui;

public enum ImageType
{
    Simple = 0,

    /// <summary>Shows the part given by the fill amount and method.</summary>
    Filled = 1,

    /// <summary>Nine pieces: the corners keep their size, the edges and the centre stretch (panels, buttons).</summary>
    Sliced = 2,
}
