namespace Starhelm.Engine.Ui;

/// <summary>Which side of a turning element a graphic belongs to (a card's face or its back).</summary>
public enum FaceVisibility
{
    Both = 0,
    FrontOnly = 1,
    BackOnly = 2,
}
