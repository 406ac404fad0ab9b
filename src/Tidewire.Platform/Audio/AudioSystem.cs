namespace Tidewire.Platform.Audio;

/// <summary>The engine's audio: the mixer, its clock and the output it feeds.</summary>
public sealed class AudioSystem
{
    internal void Update(float unscaledDelta)
    {
        _ = unscaledDelta;
    }
}
