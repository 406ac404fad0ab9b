/*
 * Holds the state of one coroutine, its stack of nested enumerators and what it waits for, which
 * CoroutineScheduler reads and advances.
 */
using System.Collections;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Timing;

/// <summary>A running timed step sequence owned by a behaviour.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsFinished { get; internal set; }

    internal object? Wait { get; set; }

    internal int YieldFrame { get; set; }

    /// <summary>
    /// Compared with scaled or real time, depending on Wait; 0 for other waits.
    /// </summary>
    internal double ResumeAt { get; set; }
}
