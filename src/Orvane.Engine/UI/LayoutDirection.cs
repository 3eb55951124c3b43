/*
 * LayoutGroup.Apply advances a cursor for Horizontal and Vertical, but computes Grid cells from
 * the index.
 */
namespace Orvane.Engine;

public enum LayoutDirection
{
    Horizontal,
    Vertical,
    Grid,
}
