namespace Liyuan.Engine.Audio;

/// <summary>Oscillator shapes of the synthesizer. Every shape starts at 0 at phase 0.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine = 0,

    /// <summary>Hollow, bright (band-limited edges).</summary>
    Square = 1,

    /// <summary>Buzzy, brightest (band-limited edge).</summary>
    Saw = 2,

    /// <summary>Soft, flute-like.</summary>
    Triangle = 3,
}
