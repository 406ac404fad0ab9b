using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// One call a scene binds to a control's event: a method of a target object or
/// component, by name, with fixed arguments (or, with none given, the event's own value).
/// </summary>
public sealed class EventBinding
{
    public SceneObject? Target { get; set; }

    public string Method { get; set; } = "";

    public object?[] Args { get; set; } = [];
}

/// <summary>An event of a UI control: the calls bound in the scene, then the listeners added in code.</summary>
public class UiEvent
{
    readonly List<Action> listeners = [];

    /// <summary>Calls set by the scene file.</summary>
    public List<EventBinding> Bindings { get; } = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count + Bindings.Count;

    public void Invoke()
    {
        foreach (var b in Bindings.ToArray())
        {
            BindingCaller.Call(b, null);
        }

        foreach (var l in listeners.ToArray())
        {
            BindingCaller.Safe(l);
        }
    }
}

/// <summary>An event that carries a value (a slider's value, a toggle's state, a drop-down's index).</summary>
public class UiEvent<T> : UiEvent
{
    readonly List<Action<T>> valueListeners = [];

    public void AddListener(Action<T> listener) => valueListeners.Add(listener);

    public void RemoveListener(Action<T> listener) => valueListeners.Remove(listener);

    public new void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        valueListeners.Clear();
    }

    public void Invoke(T value)
    {
        foreach (var b in Bindings.ToArray())
        {
            BindingCaller.Call(b, value);
        }

        foreach (var l in valueListeners.ToArray())
        {
            BindingCaller.Safe(() => l(value));
        }
    }
}

/// <summary>A method found by name, with its parameters.</summary>
internal sealed record NamedMethod(MethodInfo Method, ParameterInfo[] Parameters);

/// <summary>Resolves and calls a bound method; failures are logged and end only that call.</summary>
internal static class BindingCaller
{
    public static void Call(EventBinding b, object? eventValue)
    {
        if (b.Target is not { } target || !target)
        {
            Log.Error($"UI event bound to a missing object (method '{b.Method}')");
            return;
        }

        var args = b.Args.Length > 0 ? b.Args : eventValue is null ? [] : [eventValue];
        var method = Resolve(target.GetType(), b.Method, args.Length) ?? (args.Length > 0 ? Resolve(target.GetType(), b.Method, 0) : null);
        if (method is null)
        {
            Log.Error($"UI event: {target.GetType().Name} has no method '{b.Method}' taking {args.Length} argument(s)");
            return;
        }

        var ps = method.Parameters;
        var converted = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            try
            {
                converted[i] = Convert(args[i], ps[i].ParameterType);
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error($"UI event: {target.GetType().Name}.{b.Method} cannot take {args[i]} as its {ps[i].ParameterType.Name} '{ps[i].Name}': {ex.Message}");
                return;
            }
        }

        try
        {
            method.Method.Invoke(target, converted);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, target);
        }
    }

    static NamedMethod? Resolve(Type type, string name, int argCount)
    {
        foreach (var m in MethodsNamed(type, name))
        {
            if (m.Parameters.Length == argCount)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>The instance methods of a type with this name, public or not, looked up once (a slider calls its bindings every frame it moves).</summary>
    internal static NamedMethod[] MethodsNamed(Type type, string name) =>
        ByName.GetOrAdd((type, name), static k =>
        [
            .. k.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == k.Name)
                .Select(m => new NamedMethod(m, m.GetParameters())),
        ]);

    static readonly ConcurrentDictionary<(Type Type, string Name), NamedMethod[]> ByName = new();

    static object? Convert(object? value, Type to)
    {
        if (value is null || to.IsInstanceOfType(value))
        {
            return value;
        }

        if (to.IsEnum)
        {
            return value is string s ? Enum.Parse(to, s) : Enum.ToObject(to, value);
        }

        return System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }

    public static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
