/*
 * Queues methods to be called by name once a scaled time is reached, once or at an interval. Add
 * checks the name and stores an entry, and RunDue calls the entries that have come due. Cancelling
 * only sets a flag; the list shrinks at the end of RunDue, so called methods can cancel freely.
 */
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Timing;

/// <summary>Named delayed and repeating calls (Invoke, InvokeRepeating), due in scaled time.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    readonly Engine engine;
    readonly List<Entry> entries = [];
    readonly List<Entry> snapshot = [];

    internal DelayedCalls(Engine engine) => this.engine = engine;

    internal void Add(Behaviour owner, string method, float delay, float rate)
    {
        if (MemberLookup.Method(owner.GetType(), method, 0) is null)
        {
            Hosting.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }

        entries.Add(new Entry { Owner = owner, Method = method, Due = engine.Clock.TimePrecise + Math.Max(0f, delay), Rate = rate });
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && (method is null || e.Method == method))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string? method) =>
        entries.Exists(e => !e.Cancelled && e.Owner == owner && (method is null || e.Method == method));

    internal void RunDue()
    {
        snapshot.Clear();
        // A called method may add entries, so the walk goes over a copy; a new entry waits for the
        // next RunDue, even with no delay.
        snapshot.AddRange(entries);
        double now = engine.Clock.TimePrecise;
        foreach (var e in snapshot)
        {
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Rate > 0f)
            {
                // Counting from the old due time keeps lateness from adding up. Each pass calls an
                // entry once: due 1.0, rate 0.1, now 1.35 gives one call and a due time of 1.1.
                e.Due += e.Rate;
            }
            else
            {
                // Marked before the call, so IsInvoking is already false inside a one-time method.
                e.Cancelled = true;
            }

            NamedMethods.Call(e.Owner, e.Method);
        }

        entries.RemoveAll(e => e.Cancelled);
    }
}
