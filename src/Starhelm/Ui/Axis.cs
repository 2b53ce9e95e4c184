/*
 * Restricts swipe directions; All also means no axis is locked yet.
 */
namespace Starhelm.Ui;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
    All = 2,
}
