/*
 * Selects the axis or sweep for Image's partial fill, and so what its FillOrigin numbers mean.
 */
namespace Orvane.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
