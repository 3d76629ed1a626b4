namespace Valtrix.Engine.Animation;

/// <summary>A message sent to the animator's object when its state's playback passes a normalized time.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string FunctionName);
