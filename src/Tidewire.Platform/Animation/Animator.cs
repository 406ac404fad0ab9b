using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Animation;

/// <summary>
/// A state machine of clips driven by parameters. It runs while enabled; each frame
/// the state's clip advances, then the first transition whose conditions hold is taken
/// (transitions from the current state first, then those from any state). Switching
/// is immediate (no blending). Parameters not declared are made on first use.
/// </summary>
public sealed class Animator : AnimatedBehaviour
{
    public List<AnimatorParameter> Parameters { get; set; } = [];
    public List<AnimatorState> States { get; set; } = [];
    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>The state entered first; empty means the first state.</summary>
    public string DefaultState { get; set; } = "";

    public float Speed { get; set; } = 1f;

    readonly Dictionary<string, (AnimatorParameterType Type, float Value)> values = [];
    readonly Dictionary<AnimationClip, TrackBinding> bindings = [];
    AnimatorState? state;
    ClipPlayback? playback;
    double stateTime;
    int declaredRead;

    /// <summary>Name of the current state, or null before the first state is entered.</summary>
    public string? CurrentStateName => state?.Name;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => (float)stateTime;

    /// <summary>How many times the current state's clip has played through (0.5 = half way).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = playback?.Length ?? 0f;
            return len > 0f ? (float)(stateTime / len) : (state is null ? 0f : 1f);
        }
    }

    public bool IsInState(string name) => state?.Name == name;

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);

    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    public bool GetBool(string name) => Read(name) != 0f;

    public float GetFloat(string name) => Read(name);

    public int GetInteger(string name) => (int)Read(name);

    /// <summary>Goes straight to the named state, from <paramref name="normalizedTime"/> of its clip (also when already in it).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureInitialised();
        var s = States.Find(x => x.Name == stateName);
        if (s is null)
        {
            Log.Warning($"Animator of '{(IsAttached ? GameObject.Name : "?")}' has no state '{stateName}'");
            return;
        }

        Enter(s, normalizedTime);
    }

    /// <summary>Plays the current state again from its start.</summary>
    public void Replay()
    {
        EnsureInitialised();
        if (state is not null)
        {
            Enter(state, 0f);
        }
    }

    /// <summary>Puts parameters back to their starting values and enters the default state.</summary>
    public void Rebind()
    {
        declaredRead = 0;
        values.Clear();
        state = null;
        playback = null;
        EnsureInitialised();
    }

    internal override void OnAnimationEnabled() => EnsureInitialised();

    internal override void Advance(float delta, float unscaledDelta)
    {
        EnsureInitialised();
        if (state is null)
        {
            return;
        }

        float speed = Speed * state.Speed;
        if (!string.IsNullOrEmpty(state.SpeedParameter))
        {
            speed *= Read(state.SpeedParameter);
        }

        float step = delta * speed;
        stateTime += step;
        playback?.Advance(step);
        TakeTransition();
    }

    void TakeTransition()
    {
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var t in Transitions)
            {
                bool fromAny = string.IsNullOrEmpty(t.From) || t.From == "Any";
                if (fromAny != pass || (!fromAny && t.From != state!.Name) || (fromAny && t.To == state!.Name))
                {
                    continue;
                }

                if (!Holds(t))
                {
                    continue;
                }

                var to = States.Find(x => x.Name == t.To);
                if (to is null)
                {
                    continue;
                }

                foreach (var c in t.Conditions)
                {
                    if (values.TryGetValue(c.Parameter, out var v) && v.Type == AnimatorParameterType.Trigger)
                    {
                        values[c.Parameter] = (v.Type, 0f);
                    }
                }

                Enter(to, 0f);
                return;
            }
        }
    }

    bool Holds(AnimatorTransition t)
    {
        // A transition without conditions waits for its exit time.
        bool exitTime = t.HasExitTime || t.Conditions.Count == 0;
        if (exitTime && NormalizedTime < t.ExitTime)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            float v = Read(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    void Enter(AnimatorState s, float normalizedTime)
    {
        state = s;
        stateTime = 0;
        playback = null;
        if (s.Clip is not null && IsAttached)
        {
            if (!bindings.TryGetValue(s.Clip, out var b))
            {
                b = new TrackBinding(s.Clip, GameObject);
                bindings[s.Clip] = b;
            }

            playback = new ClipPlayback(s.Clip, b);
            stateTime = normalizedTime * playback.Length;
            playback.Seek(stateTime);
        }
    }

    /// <summary>Takes in parameters declared since the last call and enters the default state once there is one.</summary>
    void EnsureInitialised()
    {
        for (; declaredRead < Parameters.Count; declaredRead++)
        {
            var p = Parameters[declaredRead];
            float v = p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultFloat,
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Bool => p.DefaultBool ? 1f : 0f,
                _ => 0f,
            };
            values.TryAdd(p.Name, (p.Type, v));
        }

        if (state is null && States.Count > 0)
        {
            var first = string.IsNullOrEmpty(DefaultState) ? States[0] : States.Find(x => x.Name == DefaultState) ?? States[0];
            Enter(first, 0f);
        }
    }

    void Write(string name, AnimatorParameterType type, float value)
    {
        EnsureInitialised();
        values[name] = values.TryGetValue(name, out var v) ? (v.Type, value) : (type, value);
    }

    float Read(string name)
    {
        EnsureInitialised();
        return values.TryGetValue(name, out var v) ? v.Type == AnimatorParameterType.Int ? MathF.Round(v.Value) : v.Value : 0f;
    }
}
