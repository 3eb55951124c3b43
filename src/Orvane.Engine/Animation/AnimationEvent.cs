namespace Orvane.Engine;

/// <summary>A call by method name on the animator's object when the clip's time passes <see cref="Time"/> seconds.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
