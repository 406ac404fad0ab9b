using System.Runtime.CompilerServices;
using Tidewire.Platform;
using Tidewire.Platform.Audio;

namespace Tidewire.Game.Level.Practice;

/// <summary>A practice run asked for: the level's scene, where on it to start and at what speed (percent of the song's tempo).</summary>
public sealed record PracticeChoice(int Scene, string Point, int Speed)
{
    /// <summary>The speeds a level can be practised at.</summary>
    public static readonly int[] Speeds = [100, 85, 70];

    /// <summary>A <see cref="Scene"/> that any level matches (the command line names no level number).</summary>
    public const int AnyScene = -1;

    /// <summary>Time scale of the whole level at this speed.</summary>
    public float Tempo => Speed / 100f;
}

/// <summary>
/// What practice carries from one scene to the next, per engine: the choice a level takes as it starts
/// (taken once, so any other start of the level is a normal run), and the last choice, for the picker.
/// </summary>
public sealed class PracticeSession
{
    static readonly ConditionalWeakTable<Engine, PracticeSession> Sessions = [];

    /// <summary>The session of the engine running on this thread.</summary>
    public static PracticeSession Current => Sessions.GetValue(Engine.Require(), static _ => new PracticeSession());

    /// <summary>The choice the next start of its level is practised with.</summary>
    public PracticeChoice? Pending { get; set; }

    /// <summary>The choice last practised, or last made in the picker.</summary>
    public PracticeChoice? Last { get; set; }

    /// <summary>A level is being played as practice now.</summary>
    public bool Running { get; set; }

    /// <summary>The level-selection screen opens the picker at once (the player came back from practice).</summary>
    public bool OpenPicker { get; set; }

    /// <summary>
    /// The song last rendered for practice, kept for the restarts: a restart at the same speed plays the very
    /// same clip, with no synthesis and no cache lookup.
    /// </summary>
    public (string Song, float Tempo, AudioClip Clip)? SlowedSong { get; set; }

    /// <summary>The pending choice when it is for <paramref name="scene"/>; it is used up either way.</summary>
    public PracticeChoice? Take(int scene)
    {
        var choice = Pending;
        Pending = null;
        return IsFor(choice, scene) ? choice : null;
    }

    /// <summary>The level of <paramref name="scene"/>, starting now, is going to be practised (its objects wake before the choice is taken).</summary>
    public bool IsPendingFor(int scene) => IsFor(Pending, scene);

    static bool IsFor(PracticeChoice? choice, int scene) => choice is not null && (choice.Scene == scene || choice.Scene == PracticeChoice.AnyScene);
}
