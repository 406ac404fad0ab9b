/*
 * Steps coroutines along the engine's frames. Start runs a routine at once up to its first wait
 * and keeps it in the running list; each pass of Run then asks Ready whether a wait is over and
 * lets Advance step on to the next one. Stopping only sets IsFinished, and the entry leaves the
 * list at the end of a pass. Timed waits are measured against the engine's Clock.
 */
using System.Collections;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Timing;

/// <summary>Runs timed step sequences: each resumes when what it yielded has passed.</summary>
public sealed class CoroutineScheduler
{
    readonly Engine engine;
    readonly List<Coroutine> running = [];
    readonly List<Coroutine> snapshot = [];

    internal CoroutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, routine, name);
        if (!owner.IsAttached || !owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{(owner.IsAttached ? owner.Name : "?")}' is inactive");
            // Marked finished so that a routine yielding this coroutine is not held forever: Ready
            // counts a finished one as passed.
            co.IsFinished = true;
            return co;
        }

        running.Add(co);
        // The coroutine is already in the list here, so a StopAll called from inside its first
        // step finds it.
        Advance(co);
        return co;
    }

    internal static void Stop(Coroutine co) => co.IsFinished = true;

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var co in running)
        {
            if (co.Owner == owner && co.Name == name)
            {
                co.IsFinished = true;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in running)
        {
            if (co.Owner == owner)
            {
                co.IsFinished = true;
            }
        }
    }

    /// <summary>Resumes the sequences whose wait has passed (the frame's coroutine phase).</summary>
    internal void RunDue() => Run(endOfFrame: false);

    /// <summary>Resumes the sequences that wait for the end of this frame.</summary>
    internal void RunEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        snapshot.Clear();
        // A step may start other coroutines and so add to running, which would break a foreach
        // over it; those get their next turn in a later pass.
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsFinished)
            {
                continue;
            }

            bool isEnd = co.Wait is WaitForEndOfFrame;
            if (isEnd != endOfFrame)
            {
                continue;
            }

            if (Ready(co))
            {
                Advance(co);
            }
        }

        running.RemoveAll(c => c.IsFinished);
    }

    bool Ready(Coroutine co)
    {
        switch (co.Wait)
        {
            case WaitForEndOfFrame:
                return true;
            case Coroutine other:
                // No frame check applies here: the waiter can resume in the same pass if the other
                // finished earlier in it.
                return other.IsFinished;
        }

        // A yield made in frame 10 resumes in frame 11 at the earliest, even after a wait of zero
        // seconds.
        if (engine.Clock.FrameCount <= co.YieldFrame)
        {
            return false;
        }

        return co.Wait switch
        {
            null => true,
            WaitForSeconds => engine.Clock.TimePrecise >= co.ResumeAt,
            WaitForSecondsRealtime => engine.Clock.RealtimeSinceStartup >= co.ResumeAt,
            IWait w => !w.KeepWaiting,
            _ => true,
        };
    }

    void Advance(Coroutine co)
    {
        while (!co.IsFinished)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, co.Owner);
                // An exception in a nested routine ends the whole stack; the outer routines get no
                // chance to catch it.
                co.IsFinished = true;
                return;
            }

            // The step may have stopped its own coroutine; what it yielded is then dropped.
            if (co.IsFinished)
            {
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsFinished = true;
                    return;
                }

                // The outer routine goes on at once, without waiting a frame.
                continue;
            }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }

            co.Wait = y;
            co.YieldFrame = engine.Clock.FrameCount;
            co.ResumeAt = y switch
            {
                WaitForSeconds s => engine.Clock.TimePrecise + s.Seconds,
                // Real time is not clamped the way frame time is: a long stall counts in full.
                WaitForSecondsRealtime r => engine.Clock.RealtimeSinceStartup + r.Seconds,
                _ => 0,
            };
            return;
        }
    }
}
