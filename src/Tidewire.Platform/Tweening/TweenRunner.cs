using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tweening;

/// <summary>
/// Runs the engine's tweens once a frame, in the order they were made, so that
/// of two tweens on the same value the later one has the last word.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> tweens = [];
    readonly List<Tween> added = [];
    bool updating;

    /// <summary>Tweens that are running or waiting to start.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
            {
                n += t.IsActive ? 1 : 0;
            }

            foreach (var t in added)
            {
                n += t.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    internal Tween Add(Tween t)
    {
        t.Runner = this;
        // Tweens made while tweens run (in a completion callback) start next frame.
        (updating ? added : tweens).Add(t);
        return t;
    }

    internal void Update(float delta, float unscaledDelta)
    {
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }

        if (tweens.Count == 0)
        {
            return;
        }

        updating = true;
        bool anyEnded = false;
        try
        {
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                bool alive;
                try
                {
                    alive = t.Step(delta, unscaledDelta);
                }
                catch (Exception ex)
                {
                    // A failing setter or callback ends its own tween only.
                    Log.Exception(ex, Context(t.Target));
                    t.Kill();
                    alive = false;
                }

                anyEnded |= !alive;
            }
        }
        finally
        {
            updating = false;
        }

        if (anyEnded)
        {
            tweens.RemoveAll(static t => !t.IsActive);
        }
    }

    internal int KillTarget(object target, bool complete)
    {
        int n = 0;
        foreach (var t in Snapshot())
        {
            if (t.IsActive && Matches(t.Target, target))
            {
                Safe(t, complete);
                n++;
            }
        }

        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in Snapshot())
        {
            if (t.IsActive)
            {
                Safe(t, complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Ends, where they stand, the tweens that belong to the scene being left: those of its objects and
    /// those of things that outlive it but were driven from it, shared materials above all. Left
    /// running, a glide started in one scene would go on writing over the next scene's own colours.
    /// Only the tweens of objects kept across loads (the loading overlay) go on.
    /// </summary>
    internal int EndSceneTweens()
    {
        int n = 0;
        foreach (var t in Snapshot())
        {
            if (t.IsActive && !OutlivesScene(t.Target))
            {
                Safe(t, complete: false);
                n++;
            }
        }

        return n;
    }

    static bool OutlivesScene(object? target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component { IsAttached: true } c => c.GameObject,
            _ => null,
        };
        return go is not null && !go.IsDestroyed && go.Transform.Root.GameObject.KeepAcrossLoads;
    }

    internal bool HasTweens(object target)
    {
        foreach (var t in tweens)
        {
            if (t.IsActive && Matches(t.Target, target))
            {
                return true;
            }
        }

        foreach (var t in added)
        {
            if (t.IsActive && Matches(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    Tween[] Snapshot() => [.. tweens, .. added];

    static void Safe(Tween t, bool complete)
    {
        try
        {
            t.Kill(complete);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, Context(t.Target));
            t.Kill();
        }
    }

    static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null)
        {
            return false;
        }

        if (ReferenceEquals(tweenTarget, target) || tweenTarget.Equals(target))
        {
            return true;
        }

        // Killing an object's tweens covers those of its transform and components.
        return target is GameObject go && tweenTarget is Component c && c.IsAttached && ReferenceEquals(c.GameObject, go);
    }

    static SceneObject? Context(object? target) => target as SceneObject;
}
