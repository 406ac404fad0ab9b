using Raylib_cs;
using Tidewire.Platform.Audio;

namespace Tidewire.Platform.Desktop.Audio;

/// <summary>
/// The mixer streamed to the sound card through a raylib audio stream, refilled
/// on the main thread once a frame. The stream holds two blocks; each time one is
/// free again the block before it has been played, which is reported so song
/// time follows what is heard.
/// </summary>
sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per block: two blocks (about 85 ms at 48 kHz) are queued at a time.</summary>
    public const int BlockFrames = 2048;

    readonly float[] block = new float[BlockFrames * AudioSystem.OutputChannels];
    AudioSystem? system;
    AudioStream stream;
    long blocksQueued;

    public void Start(AudioSystem audio)
    {
        system = audio;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.OutputChannels);
        blocksQueued = 0;
        Raylib.PlayAudioStream(stream);
    }

    public unsafe void Pump()
    {
        if (system is null || !Raylib.IsAudioStreamValid(stream))
        {
            return;
        }

        // At most both blocks per frame, so a long frame cannot make us loop.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            if (blocksQueued >= 2)
            {
                system.ReportConsumed((blocksQueued - 1) * BlockFrames);
            }

            system.Read(block);
            fixed (float* p = block)
            {
                Raylib.UpdateAudioStream(stream, p, BlockFrames);
            }

            blocksQueued++;
        }
    }

    /// <summary>Takes this output away from the mixer feeding it (the sound card is closing).</summary>
    public void Detach() => system?.UseOutput(null);

    public void Close()
    {
        if (Raylib.IsAudioStreamValid(stream))
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }

        stream = default;
        system = null;
    }
}
