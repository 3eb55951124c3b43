namespace Orvane;

/// <summary>A callback with no arguments: a pad's finger release, a bill's landing.</summary>
public delegate void StandardEvent();
