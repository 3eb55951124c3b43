namespace Orvane;

/// <summary>The vehicles a speed buff can put the keeper in.</summary>
public enum SpeedBuffType
{
    Car = 0,
}
