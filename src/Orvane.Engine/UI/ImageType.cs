/*
 * Chooses how an Image shows its sprite; an Image starts as Simple.
 */
namespace Orvane.Engine;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}
