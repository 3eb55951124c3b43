namespace Orvane;

/// <summary>A ride as its leaders and followers see it: only its kind matters to them.</summary>
public interface IThemeParkRide
{
    ThemeParkToy ToyClass { get; }
}
