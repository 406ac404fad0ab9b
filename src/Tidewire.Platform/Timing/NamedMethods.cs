using System.Collections;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Timing;

/// <summary>Calls a component's method that takes nothing by name: delayed and repeating calls, event markers, coroutines by name.</summary>
public static class NamedMethods
{
    /// <summary>Calls the named method; a missing method is logged, an exception inside it is logged as one.</summary>
    public static object? Call(object target, string name)
    {
        var m = MemberLookup.Method(target.GetType(), name, 0);
        if (m is null)
        {
            Log.Error($"Trying to call method {target.GetType().Name}.{name}, but it does not exist");
            return null;
        }

        try
        {
            return m.Invoke(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, target as Scenes.SceneObject);
            return null;
        }
    }

    internal static IEnumerator? InvokeEnumerator(object target, string name) => Call(target, name) as IEnumerator;
}
