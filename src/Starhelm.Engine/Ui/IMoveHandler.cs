namespace Starhelm.Engine.Ui;

/// <summary>
/// A focused control that takes arrows itself (a slider adjusts with Left and Right). It answers false for an
/// arrow it has no use for, and the focus moves on instead.
/// </summary>
public interface IMoveHandler
{
    bool OnMove(MoveDirection direction);
}
