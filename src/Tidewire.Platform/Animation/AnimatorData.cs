using System.Diagnostics.CodeAnalysis;

namespace Tidewire.Platform.Animation;

/// <summary>The kind of value an animator parameter holds; animator data names a parameter's kind this way.</summary>
public enum AnimatorParameterType
{
    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The kind is the type of value the parameter holds.")]
    Float,

    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The kind is the type of value the parameter holds.")]
    Int,

    Bool,

    /// <summary>A bool that stays set until a transition uses it.</summary>
    Trigger,
}

/// <summary>A parameter the state machine's conditions read, with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

/// <summary>A state: the clip it plays (on the animator's object and its children) and how fast.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>When set, the float parameter of this name multiplies <see cref="Speed"/>.</summary>
    public string SpeedParameter { get; set; } = "";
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
    public string Parameter { get; set; } = "";
    public AnimatorConditionMode Mode { get; set; }
    public float Threshold { get; set; }
}

/// <summary>
/// A move from one state (<c>From</c>, or any state when empty or "Any") to <c>To</c>
/// when every condition holds and, with <c>HasExitTime</c>, the state has played
/// <c>ExitTime</c> of its clip (1 = once through).
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = [];
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
}
