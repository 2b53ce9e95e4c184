namespace Starhelm.Rules.Screen;

/// <summary>The label of one answer, sliding in over the card while that answer is previewed.</summary>
public interface IResponseLabel
{
    void ShowResponse(bool animate = true);

    void HideResponse(bool animate = true);

    /// <summary>Flashes the label when its answer has been chosen.</summary>
    void ShowOptionChosen();
}
