using System.Runtime.CompilerServices;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// Reaches, by member name, a component of the game whose class comes later (the guide-line toggle and
/// manager, the lyrics), held only as a plain reference until then.
/// A reference to something without that member is a mistake in the scene: it is logged as an error
/// naming the holder, the reference, the member and the component it must be, once per holder and
/// member (some callers run every frame), and the call does nothing.
/// </summary>
static class LaterComponent
{
    static readonly ConditionalWeakTable<Component, HashSet<string>> Reported = [];

    /// <summary>Calls <paramref name="method"/> with <paramref name="args"/> on <paramref name="target"/>, if it has such a method.</summary>
    public static void Call(Component holder, string reference, Component? target, string component, string method, params object?[] args)
    {
        string member = args.Length == 0 ? method + "()" : $"{method}({args.Length} argument{(args.Length == 1 ? "" : "s")})";
        if (target is null || !target)
        {
            Report(holder, reference, member, $"{reference} is missing; it must be the {component} with {member}");
            return;
        }

        if (MemberLookup.Method(target.GetType(), method, args.Length) is null)
        {
            Report(holder, reference, member, $"{reference} points at {Describe(target)}, which has no {member}; it must be the {component}");
            return;
        }

        NamedCall.Call(target, method, args);
    }

    /// <summary>The value of <paramref name="target"/>'s field <paramref name="field"/>, if it has one of type <typeparamref name="T"/>.</summary>
    public static T? Field<T>(Component holder, string reference, Component target, string component, string field)
        where T : class
    {
        if (MemberLookup.Value(target.GetType(), field) is { } f && typeof(T).IsAssignableFrom(f.Type))
        {
            return f.Get(target) as T;
        }

        Report(holder, reference, field, $"{reference} points at {Describe(target)}, which has no {typeof(T).Name} field {field}; it must be the {component}");
        return null;
    }

    static string Describe(Component target) => $"{target.GetType().Name} on '{target.Name}'";

    static void Report(Component holder, string reference, string member, string problem)
    {
        if (!Reported.GetOrCreateValue(holder).Add(reference + "." + member))
        {
            return;
        }

        Log.Write(new LogEntry(LogLevel.Error, $"{holder.GetType().Name} on '{holder.Name}': {problem}", "", holder.ToString()));
    }
}
