using System.Reflection;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// The component types scene files may name: by simple name, or by full name
/// where two assemblies share a simple name. Hosts register the platform, game
/// and desktop assemblies; tests register their own.
/// </summary>
public static class TypeRegistry
{
    static readonly Lock Gate = new();
    static readonly HashSet<Assembly> Assemblies = [];
    static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    /// <summary>Adds every concrete component type of the assembly; registering twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly))
            {
                return;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }

            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t))
                {
                    continue;
                }

                if (!BySimpleName.TryGetValue(t.Name, out var list))
                {
                    BySimpleName[t.Name] = list = [];
                }

                list.Add(t);
                if (t.FullName is { } full)
                {
                    ByFullName[full] = t;
                    ByFullName[full.Replace('+', '.')] = t;
                }
            }
        }
    }

    /// <summary>The component type with this name; fails naming the problem (unknown, or ambiguous with the candidates).</summary>
    public static Type Resolve(string name)
    {
        if (TryResolve(name, out var type, out var problem))
        {
            return type;
        }

        throw new SceneLoadException(problem);
    }

    public static bool TryResolve(string name, out Type type, out string problem)
    {
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out var t))
            {
                type = t;
                problem = "";
                return true;
            }

            if (BySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    type = list[0];
                    problem = "";
                    return true;
                }

                type = null!;
                problem = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(x => x.FullName))}; use the full name";
                return false;
            }

            type = null!;
            var near = BySimpleName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            problem = near is null ? $"unknown component type '{name}'" : $"unknown component type '{name}' (did you mean '{near}'?)";
            return false;
        }
    }
}
