using System.Globalization;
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

/// <summary>Resolves and calls a bound method; failures are logged and end only that call.</summary>
static class BindingCaller
{
    public static void Call(EventBinding b, object? eventValue)
    {
        if (b.Target is not { } target || !target)
        {
            Log.Error($"UI event bound to a missing object (method '{b.Method}')");
            return;
        }

        var args = b.Args.Length > 0 ? b.Args : eventValue is null ? [] : [eventValue];

        // A method that takes nothing may be bound to an event that carries a value.
        var method = MemberLookup.Method(target.GetType(), b.Method, args) ?? (args.Length > 0 ? MemberLookup.Method(target.GetType(), b.Method, 0) : null);
        if (method is null)
        {
            Log.Error($"UI event: {target.GetType().Name} has no method '{b.Method}' taking {args.Length} argument(s)");
            return;
        }

        var ps = method.Parameters;
        var converted = new object?[ps.Count];
        for (int i = 0; i < ps.Count; i++)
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
            method.Invoke(target, converted);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, target);
        }
    }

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
