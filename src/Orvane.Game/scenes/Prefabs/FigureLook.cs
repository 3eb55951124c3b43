namespace Orvane;

/// <summary>The colours of a walking figure; a cap only when <see cref="Cap"/> is set.</summary>
public readonly record struct FigureLook(Color Shirt, Color Trousers, Color Skin, Color Hair, Color? Cap = null);
