/*
 * Tags each controller parameter with the kind of value its double holds.
 */
namespace Orvane.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
}
