namespace Liyuan.Engine.Animation;

/// <summary>Receives the events a playback crosses; <see cref="PlayGeneration"/> changes when a handler starts another play.</summary>
internal interface IClipEventSink
{
    int PlayGeneration { get; }

    void RaiseEvent(in ClipEvent e);
}
