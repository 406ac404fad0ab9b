namespace Tidewire.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition uses it.</summary>
    Trigger,
}

/// <summary>A parameter the state machine's conditions read, with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

/// <summary>A state: the clip it plays (on the animator's object and its children) and how fast.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;

    /// <summary>When set, the float parameter of this name multiplies <see cref="Speed"/>.</summary>
    public string SpeedParameter = "";
}

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,

    /// <summary>A bool is clear.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;
}

/// <summary>
/// A move from one state (<c>From</c>, or any state when empty or "Any") to <c>To</c>
/// when every condition holds and, with <c>HasExitTime</c>, the state has played
/// <c>ExitTime</c> of its clip (1 = once through).
/// </summary>
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public List<AnimatorCondition> Conditions = [];
    public bool HasExitTime;
    public float ExitTime = 1f;
}
