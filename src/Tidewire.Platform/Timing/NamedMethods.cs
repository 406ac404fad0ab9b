using System.Collections;
using System.Reflection;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Timing;

/// <summary>Finds a component's method by name once and remembers it.</summary>
public static class NamedMethods
{
    static readonly Dictionary<(Type, string), MethodInfo?> Cache = [];

    /// <summary>The instance method with this name and no parameters, public or not, or null.</summary>
    public static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out var m))
            {
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }

                Cache[(type, name)] = m;
            }

            return m;
        }
    }

    /// <summary>Calls the named method; a missing method is logged, an exception inside it is logged as one.</summary>
    public static object? Call(object target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m is null)
        {
            Log.Error($"Trying to call method {target.GetType().Name}.{name}, but it does not exist");
            return null;
        }

        try
        {
            return m.Invoke(target, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, target as Scenes.SceneObject);
            return null;
        }
    }

    internal static IEnumerator? InvokeEnumerator(object target, string name) => Call(target, name) as IEnumerator;
}
