/*
 * Selects how ValueCurve maps times outside its key range.
 */
namespace Starhelm.Engine.Maths;

public enum WrapMode
{
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}
