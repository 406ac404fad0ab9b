using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Audio;

/// <summary>
/// Calls registered functions at the events of a named event track of the
/// clip a source plays, once per event as the source's time passes it. A seek
/// backwards re-arms the events after the new time; a seek forward passes
/// over the skipped events without calling; pauses hold everything.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class MusicEventPlayer : Behaviour
{
    readonly List<Registration> registrations = [];
    readonly HashSet<string> warnedMissing = new(StringComparer.Ordinal);

    /// <summary>The source whose clip and time drive the events; by default the one on this object.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>The player for <paramref name="source"/>: the one on its object, made there if missing.</summary>
    public static MusicEventPlayer For(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var p in source.GetComponents<MusicEventPlayer>())
        {
            if (ReferenceEquals(p.Source, source) || p.Source is null)
            {
                p.Source = source;
                return p;
            }
        }

        var player = source.GameObject.AddComponent<MusicEventPlayer>();
        player.Source = source;
        return player;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> for each event of the track <paramref name="trackName"/>
    /// from the source's current time on. Registering the same function for the same track
    /// again changes nothing, so a run restarted after a revive does not get every event twice.
    /// </summary>
    public void Register(string trackName, Action<MusicEvent> callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(trackName);
        ArgumentNullException.ThrowIfNull(callback);
        if (registrations.Exists(r => r.Track == trackName && r.Callback == callback))
        {
            return;
        }

        var source = ResolveSource();
        registrations.Add(new Registration(trackName, callback)
        {
            From = source?.TimeAsDouble ?? 0,
            Jumps = source?.Jumps ?? 0,
            Wraps = source?.Wraps ?? 0,
        });
    }

    public void Unregister(string trackName, Action<MusicEvent> callback) =>
        registrations.RemoveAll(r => r.Track == trackName && r.Callback == callback);

    public void UnregisterAll() => registrations.Clear();

    /// <summary>Registered (track, function) pairs.</summary>
    public int RegistrationCount => registrations.Count;

    public override void Update() => Poll();

    /// <summary>Fires the events the source's time passed since the last poll.</summary>
    internal void Poll()
    {
        var source = ResolveSource();
        if (source is null || registrations.Count == 0)
        {
            return;
        }

        var clip = source.Clip;
        double now = source.TimeAsDouble;
        foreach (var r in registrations.ToArray())
        {
            if (!registrations.Contains(r))
            {
                continue;
            }

            if (r.Jumps != source.Jumps)
            {
                r.Jumps = source.Jumps;
                r.Wraps = source.Wraps;
                r.From = source.JumpTime;
            }

            var track = clip?.GetEventTrack(r.Track);
            if (track is null)
            {
                if (clip is not null && warnedMissing.Add(r.Track))
                {
                    Log.Warning($"{this}: clip '{clip.Name}' has no event track '{r.Track}'");
                }

                r.From = now;
                r.Wraps = source.Wraps;
                continue;
            }

            if (r.Wraps != source.Wraps)
            {
                r.Wraps = source.Wraps;
                Fire(r, track, r.From, double.PositiveInfinity);
                r.From = 0;
            }

            if (now >= r.From)
            {
                Fire(r, track, r.From, now);
            }

            r.From = now;
        }
    }

    void Fire(Registration r, EventTrack track, double from, double to)
    {
        for (int i = track.FirstAtOrAfter(from); i < track.Count && track.Times[i] < to; i++)
        {
            try
            {
                r.Callback(new MusicEvent(track.Name, i, track.Times[i]));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    AudioSource? ResolveSource() => Source ??= GetComponent<AudioSource>();

    sealed class Registration(string track, Action<MusicEvent> callback)
    {
        public readonly string Track = track;
        public readonly Action<MusicEvent> Callback = callback;
        public double From;
        public int Jumps;
        public int Wraps;
    }
}
