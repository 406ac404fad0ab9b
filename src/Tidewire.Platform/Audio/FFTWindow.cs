namespace Tidewire.Platform.Audio;

/// <summary>The window applied to samples before a spectrum is taken.</summary>
public enum FFTWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
