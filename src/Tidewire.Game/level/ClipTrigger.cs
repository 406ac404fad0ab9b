using Tidewire.Platform.Animation;

namespace Tidewire.Game.Level;

/// <summary>What the clip triggers do to a clip animation.</summary>
static class ClipTrigger
{
    /// <summary>Plays the named clip, stopping every other clip of the animation.</summary>
    public static void PlayOnly(ClipAnimation? animation, string clip)
    {
        var a = animation!;
        a.Stop();
        a.Play(clip);
    }
}
