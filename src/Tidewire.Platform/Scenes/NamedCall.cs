using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// Calls a component's method, or reads its field, by name: for components that
/// reach a kind of component they hold only as a plain reference. Failures are
/// logged the way a bound UI call logs them and end only that call.
/// </summary>
public static class NamedCall
{
    /// <summary>Calls the method taking as many parameters as <paramref name="args"/>; arguments are converted as for UI bindings.</summary>
    public static void Call(SceneObject target, string method, params object?[] args) =>
        BindingCaller.Call(new EventBinding { Target = target, Method = method, Args = args }, null);

    /// <summary>The value of the named instance field when it holds a <typeparamref name="T"/>; otherwise null (a missing field is logged).</summary>
    public static T? Field<T>(object target, string field)
        where T : class
    {
        if (MemberLookup.Value(target.GetType(), field) is { IsField: true } f)
        {
            return f.Get(target) as T;
        }

        Log.Error($"{target.GetType().Name} has no field '{field}'");
        return null;
    }
}
