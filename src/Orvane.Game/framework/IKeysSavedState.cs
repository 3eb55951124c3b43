namespace Orvane;

/// <summary>A component whose saved values are keyed by its scene path, so no two may share one.</summary>
public interface IKeysSavedState
{
}
