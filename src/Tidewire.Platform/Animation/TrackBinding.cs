/*
 * Resolves a track set against one root object up front, then poses the scene for a given time and
 * calls marker methods. The constructor turns each track into a target plus, for member tracks, a
 * typed setter, and sorts the keys. TimelinePlayer drives the result: it calls FireMarkers for the
 * span just crossed and Evaluate for the new time. Targets that were not found stay in the arrays
 * as nulls and are skipped. Objects are not looked up again by later evaluations, so a changed
 * scene needs a new binding.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Animation;

/// <summary>
/// A track set tied to the objects it animates under one root: targets are found
/// once, then the set can be sampled at any time and its markers fired over a span.
/// </summary>
sealed class TrackBinding
{
    readonly TrackSet set;
    readonly GameObject root;
    readonly (TransformTrack Track, Transform? T)[] transforms;
    readonly (ActivationTrack Track, GameObject? Go)[] activations;
    readonly (MemberTrack Track, object? Owner, Delegate? Setter)[] members;
    readonly EventMarker[] markers;

    public TrackBinding(TrackSet set, GameObject root)
    {
        // Both fields must be set before the tracks are resolved: path lookups start from root,
        // and SortKeys walks set.
        this.set = set;
        this.root = root;
        // Read once, so later edits to the set do not change it until a new binding is built.
        Length = set.Length;
        transforms = [.. set.TransformTracks.Select(t => (t, ResolveObject(t)?.Transform))];
        activations = [.. set.ActivationTracks.Select(t => (t, ResolveObject(t)))];
        // The three kinds of member track share one list. Each setter's delegate type follows the
        // type argument given here, and Evaluate casts back by the track's class.
        var m = new List<(MemberTrack, object?, Delegate?)>();
        foreach (var t in set.FloatTracks)
        {
            m.Add(ResolveMember<float>(t));
        }

        foreach (var t in set.ColorTracks)
        {
            m.Add(ResolveMember<Color>(t));
        }

        foreach (var t in set.VectorTracks)
        {
            m.Add(ResolveMember<System.Numerics.Vector3>(t));
        }

        members = [.. m];
        // OrderBy is stable, so markers at the same time fire in the order they are listed.
        markers = [.. set.Markers.OrderBy(x => x.Time)];
        SortKeys();
    }

    /// <summary>
    /// TimelinePlayer compares this by reference to decide whether its binding still belongs to the
    /// current timeline.
    /// </summary>
    public TrackSet Set => set;

    public float Length { get; }

    /// <summary>Puts every animated value where the tracks say it is at <paramref name="time"/>.</summary>
    public void Evaluate(float time)
    {
        foreach (var (track, t) in transforms)
        {
            // Without the key count check an empty track would write the sampler's fallback, a
            // zero vector, and so collapse a scale.
            if (t is null || t.IsDestroyed || track.Keys.Count == 0)
            {
                continue;
            }

            var v = KeyCurve.Sample(track.Keys, time);
            switch (track.Property)
            {
                case TransformProperty.LocalPosition:
                    t.LocalPosition = v;
                    break;
                case TransformProperty.Position:
                    t.Position = v;
                    break;
                case TransformProperty.LocalEulerAngles:
                    t.LocalRotation = Euler.ToQuaternion(v);
                    break;
                case TransformProperty.EulerAngles:
                    t.Rotation = Euler.ToQuaternion(v);
                    break;
                case TransformProperty.LocalScale:
                    t.LocalScale = v;
                    break;
            }
        }

        foreach (var (track, go) in activations)
        {
            if (go is null || go.IsDestroyed)
            {
                continue;
            }

            // Both ends of a range count as active, and overlapping ranges add up. With ranges 1
            // to 2 and 4 to 5 the object is on at 2, off at 3 and on at 4; with no ranges it is
            // off.
            bool on = false;
            foreach (var r in track.Active)
            {
                on |= time >= r.Start && time <= r.End;
            }

            go.SetActive(on);
        }

        for (int i = 0; i < members.Length; i++)
        {
            var (track, owner, setter) = members[i];
            if (owner is null || setter is null || owner is SceneObject { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                switch (track)
                {
                    case FloatTrack f when f.Keys.Count > 0:
                        ((Action<float>)setter)(KeyCurve.Sample(f.Keys, time));
                        break;
                    case ColorTrack c when c.Keys.Count > 0:
                        ((Action<Color>)setter)(KeyCurve.Sample(c.Keys, time));
                        break;
                    case VectorTrack v when v.Keys.Count > 0:
                        ((Action<System.Numerics.Vector3>)setter)(KeyCurve.Sample(v.Keys, time));
                        break;
                }
            }
            catch (Exception ex)
            {
                // A failing setter spoils its own track only, and is reported once.
                var cause = ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
                Log.Exception(cause, owner as SceneObject);
                // The tuple was copied out of the array, so the nulls must be stored back for the
                // check above to skip this track next time.
                members[i] = (track, null, null);
            }
        }
    }

    /// <summary>
    /// Fires the markers with from &lt; time ≤ to (from ≤ time when <paramref name="includeFrom"/>),
    /// in time order; <paramref name="onMarker"/> hears each one first.
    /// </summary>
    public void FireMarkers(float from, float to, bool includeFrom, Action<EventMarker>? onMarker)
    {
        foreach (var m in markers)
        {
            // Leaving out the start keeps adjoining spans from firing a marker twice: with steps
            // 1.0 to 1.5 and 1.5 to 2.0, a marker at 1.5 fires in the first only. A marker at 0
            // needs includeFrom on the first step.
            bool after = includeFrom ? m.Time >= from : m.Time > from;
            if (!after || m.Time > to)
            {
                continue;
            }

            onMarker?.Invoke(m);
            if (!string.IsNullOrEmpty(m.Method))
            {
                Call(m);
            }
        }
    }

    void Call(EventMarker m)
    {
        // A component target gets the call itself. A Transform merely stands for its object, so it
        // goes on to the search over that object's components.
        if (m.Target is Component c && c is not Transform)
        {
            if (!c.IsDestroyed)
            {
                NamedMethods.Call(c, m.Method);
            }

            return;
        }

        var go = ResolveObject(m);
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        bool found = false;
        // Loops over a copy because a called method may add or remove components. Every component
        // with the method is called, and one destroyed by an earlier call is skipped.
        foreach (var comp in go.Components.ToArray())
        {
            if (comp is Behaviour && !comp.IsDestroyed && MemberLookup.Method(comp.GetType(), m.Method, 0) is not null)
            {
                found = true;
                NamedMethods.Call(comp, m.Method);
            }
        }

        if (!found)
        {
            Log.Error($"Event marker at {m.Time}s: no component of '{go.Name}' has a method {m.Method}");
        }
    }

    GameObject? ResolveObject(TrackTarget t)
    {
        // An explicit target wins over the path. A detached component gives null without a warning
        // and does not fall back to the path.
        switch (t.Target)
        {
            case GameObject go:
                return go;
            case Component c:
                return c.IsAttached ? c.GameObject : null;
        }

        if (string.IsNullOrEmpty(t.Path))
        {
            return root;
        }

        // A leading slash searches from the scene's root objects, otherwise from this binding's
        // root.
        var found = t.Path[0] == '/' ? FindFromSceneRoot(t.Path[1..]) : root.Transform.Find(t.Path);
        if (found is null)
        {
            Log.Warning($"Animation of '{root.Name}': no object at path '{t.Path}'");
        }

        return found?.GameObject;
    }

    /// <summary>"Name/child/...": the first root object of that name (active or not), then down by names.</summary>
    Transform? FindFromSceneRoot(string path)
    {
        var engine = root.Owner ?? Engine.Current;
        if (engine is null)
        {
            return null;
        }

        // For "Stage/Rig/Lamp" the slash is at 5: "Stage" picks the root object and "Rig/Lamp" is
        // searched below it.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (var go in engine.Objects)
        {
            if (go.Transform.Parent is null && go.Name == first && !go.IsDestroyed)
            {
                // The first root with the name decides; if the rest of the path is missing there,
                // later roots of the same name are not tried.
                return slash < 0 ? go.Transform : go.Transform.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    (MemberTrack, object?, Delegate?) ResolveMember<T>(MemberTrack t)
    {
        var valueType = typeof(T);
        object? owner = t.Target is Component c && c is not Transform ? c : null;
        if (owner is null)
        {
            var go = ResolveObject(t);
            if (go is not null)
            {
                foreach (var comp in go.Components)
                {
                    // Accepts the short or the full type name; an empty name lets the first
                    // component with a writable member of that name win.
                    bool typeMatches = string.IsNullOrEmpty(t.Component) || comp.GetType().Name == t.Component || comp.GetType().FullName == t.Component;
                    if (typeMatches && Drivable(comp.GetType(), t.Member) is not null)
                    {
                        owner = comp;
                        break;
                    }
                }
            }
        }

        var member = owner is null ? null : Drivable(owner.GetType(), t.Member);
        var memberType = member?.Type;
        // Colour and vector tracks need the exact member type, while a float track may also drive
        // a double, int or bool.
        bool fits = memberType is not null && (memberType == valueType || (valueType == typeof(float) && (memberType == typeof(double) || memberType == typeof(int) || memberType == typeof(bool))));
        if (!fits)
        {
            Log.Warning($"Animation of '{root.Name}': no {valueType.Name} member '{t.Component}.{t.Member}' to drive");
            return (t, null, null);
        }

        // A fitting type implies that both member and owner were found, so neither is null here.
        return (t, owner, member!.BoundSetter<T>(owner!));
    }

    /// <summary>A field or a property with a setter, public or not, that a track can write.</summary>
    static ValueMember? Drivable(Type type, string name) => MemberLookup.Value(type, name) is { CanWrite: true } m ? m : null;

    /// <summary>
    /// KeyCurve finds keys by binary search, which gives wrong neighbours in an unsorted list. The
    /// set's own lists are reordered, not copies. Activation ranges are each tested, so their order
    /// does not matter.
    /// </summary>
    void SortKeys()
    {
        // Authors may list keys out of order; sampling needs them sorted.
        foreach (var t in set.TransformTracks)
        {
            SortIfNeeded(t.Keys, static k => k.Time);
        }

        foreach (var t in set.FloatTracks)
        {
            SortIfNeeded(t.Keys, static k => k.Time);
        }

        foreach (var t in set.ColorTracks)
        {
            SortIfNeeded(t.Keys, static k => k.Time);
        }

        foreach (var t in set.VectorTracks)
        {
            SortIfNeeded(t.Keys, static k => k.Time);
        }
    }

    static void SortIfNeeded<T>(List<T> keys, Func<T, float> time)
    {
        for (int i = 1; i < keys.Count; i++)
        {
            if (time(keys[i]) < time(keys[i - 1]))
            {
                // The stable sort keeps keys of equal time in their listed order. ToList must run
                // before Clear, since OrderBy reads the list only when enumerated and would find
                // it empty.
                var sorted = keys.OrderBy(time).ToList();
                keys.Clear();
                keys.AddRange(sorted);
                return;
            }
        }
    }
}
