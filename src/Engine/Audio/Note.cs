namespace Liyuan.Engine.Audio;

/// <summary>One note of a sequence: when it starts and how long it lasts (seconds), its pitch (Hz) and loudness (0..1).</summary>
public readonly record struct Note(double Start, double Duration, double Frequency, float Velocity = 1f);
