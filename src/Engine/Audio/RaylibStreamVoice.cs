using Raylib_cs;

namespace Liyuan.Engine.Audio;

/// <summary>
/// A looping voice: a raylib audio stream that the backend tops up every frame with the clip's samples, wrapping
/// from the last sample straight to the first.
/// </summary>
internal sealed unsafe class RaylibStreamVoice : IAudioVoice
{
    private readonly RaylibAudioBackend owner;
    private readonly AudioStream stream;
    private readonly float[] chunk = new float[RaylibAudioBackend.StreamChunkFrames];
    private float volume = 1f;
    private int cursor;
    private bool playing;
    private bool paused;
    private bool disposed;

    public RaylibStreamVoice(RaylibAudioBackend owner, AudioClip clip)
    {
        this.owner = owner;
        Clip = clip;
        // The stream's buffer halves must match what Feed writes each time.
        Raylib.SetAudioStreamBufferSizeDefault(RaylibAudioBackend.StreamChunkFrames);
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
    }

    public AudioClip Clip { get; }

    public bool IsLooping => true;

    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>Frames written to the stream since the last <see cref="Play"/>.</summary>
    public long FramesFed { get; private set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (!disposed)
            {
                Raylib.SetAudioStreamVolume(stream, volume);
            }
        }
    }

    public void Play()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        HaltStream();
        cursor = 0;
        FramesFed = 0;
        playing = true;
        paused = false;
        Raylib.SetAudioStreamVolume(stream, volume);
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void Stop()
    {
        if (disposed)
        {
            return;
        }

        HaltStream();
        playing = false;
        paused = false;
        cursor = 0;
    }

    public void Pause()
    {
        if (!disposed && playing && !paused)
        {
            Raylib.PauseAudioStream(stream);
            paused = true;
        }
    }

    public void Resume()
    {
        if (!disposed && paused)
        {
            Raylib.ResumeAudioStream(stream);
            paused = false;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Stop();
        Raylib.UnloadAudioStream(stream);
        disposed = true;
        owner.Forget(this);
    }

    /// <summary>Fills whichever buffer halves the device has finished with.</summary>
    internal void Feed()
    {
        // PERF: per frame; copies into a fixed scratch buffer, no allocation.
        if (!playing || paused || disposed)
        {
            return;
        }

        for (var half = 0; half < 2 && Raylib.IsAudioStreamProcessed(stream); half++)
        {
            cursor = LoopCopy(Clip.Data, cursor, chunk);
            fixed (float* data = chunk)
            {
                Raylib.UpdateAudioStream(stream, data, chunk.Length);
            }

            FramesFed += chunk.Length;
        }
    }

    /// <summary>Copies <paramref name="into"/>.Length samples of a loop starting at <paramref name="cursor"/>; returns the next cursor.</summary>
    internal static int LoopCopy(float[] source, int cursor, Span<float> into)
    {
        var written = 0;
        while (written < into.Length)
        {
            var count = Math.Min(into.Length - written, source.Length - cursor);
            source.AsSpan(cursor, count).CopyTo(into[written..]);
            written += count;
            cursor += count;
            if (cursor == source.Length)
            {
                cursor = 0;
            }
        }

        return cursor;
    }

    private void HaltStream()
    {
        // raylib only rewinds a stream that is running, so a paused one is let go first.
        if (paused)
        {
            Raylib.ResumeAudioStream(stream);
        }

        Raylib.StopAudioStream(stream);
    }
}
