namespace Orvane;

/// <summary>The kinds of money; stored in the balance file as a 32-bit integer.</summary>
public enum Currency
{
    Dollar = 0,
}
