namespace Liyuan.Engine.Animation;

/// <summary>A named moment of a state or clip, with an optional callback.</summary>
internal readonly record struct ClipEvent(float Time, string Name, Action? Callback);
