namespace Ragline.Engine.Audio;

/// <summary>The oscillator shapes of <see cref="AudioSynth"/>.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }
