using System.Collections.Concurrent;
using System.Reflection;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform;

/// <summary>
/// Finds the fields, properties and methods of a type by name, for everything that
/// reaches game code by name: scene files, animation tracks, named and delayed calls,
/// UI event bindings and the command line. Each type is looked at once and kept for
/// the process (engines on several threads share it). The rules:
/// <list type="bullet">
/// <item>Names match exactly; a name in another case is only offered as a suggestion.</item>
/// <item>Instance members only, public or not, declared on the type or inherited (a base
/// class's private ones too). The most derived declaration of a name wins, and on one
/// class a field wins over a property.</item>
/// <item>Scene files and copies see a narrower set, <see cref="SceneMembers"/>.</item>
/// <item>Among methods of one name, the call's argument count decides, then how many
/// arguments already have their parameter's type; on a tie the most derived one.</item>
/// <item>A missing member is null: each caller says what is missing in its own words.</item>
/// </list>
/// </summary>
public static class MemberLookup
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, TypeMembers> Types = new();

    /// <summary>The field or property of this name, readable or writable or both; null when there is none.</summary>
    public static ValueMember? Value(Type type, string name) => Of(type).Values.Value.GetValueOrDefault(name);

    /// <summary>
    /// What a scene file may set by name: fields that are public or marked [SerializeField],
    /// not read-only and not marked [NonSerializedField]/[NonSerialized], and public settable
    /// properties. A component's own state (name, tag, enabled-ness as fields of the platform's
    /// object classes) is set on the object, not through these.
    /// </summary>
    public static IReadOnlyDictionary<string, ValueMember> SceneMembers(Type type) => Of(type).Scene.Value.ByName;

    /// <summary>
    /// The fields of <see cref="SceneMembers"/> in declaration order, base class first, then the
    /// backing fields of its public auto-properties: what a copy keeps.
    /// </summary>
    public static IReadOnlyList<ValueMember> KeptFields(Type type) => Of(type).Scene.Value.Fields;

    /// <summary>A scene member with the same name in another case, to suggest for a typo.</summary>
    public static string? SceneMemberNear(Type type, string name) => Near(Of(type).Scene.Value.ByName.Keys, name);

    /// <summary>A field or property with the same name in another case, to suggest for a typo.</summary>
    public static string? ValueNear(Type type, string name) => Near(Of(type).Values.Value.Keys, name);

    /// <summary>Every instance method of this name, most derived first; an override stands for the method it overrides.</summary>
    public static IReadOnlyList<MethodMember> Methods(Type type, string name) =>
        Of(type).Methods.GetOrAdd(name, static (n, t) => FindMethods(t, n), type);

    /// <summary>The method of this name that best takes <paramref name="args"/>; null when none takes that many.</summary>
    public static MethodMember? Method(Type type, string name, ReadOnlySpan<object?> args)
    {
        MethodMember? best = null;
        int bestFit = -1;
        foreach (var m in Methods(type, name))
        {
            int fit = m.Fit(args);
            if (fit > bestFit)
            {
                best = m;
                bestFit = fit;
            }
        }

        return best;
    }

    /// <summary>The method of this name with exactly this many parameters, most derived first.</summary>
    public static MethodMember? Method(Type type, string name, int parameterCount)
    {
        foreach (var m in Methods(type, name))
        {
            if (m.Parameters.Count == parameterCount)
            {
                return m;
            }
        }

        return null;
    }

    static TypeMembers Of(Type type) => Types.GetOrAdd(type, static t => new TypeMembers(t));

    static string? Near(IEnumerable<string> names, string name) =>
        names.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The class and its bases, most derived first.</summary>
    static IEnumerable<Type> Chain(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            yield return t;
        }
    }

    static Dictionary<string, ValueMember> FindValues(Type type)
    {
        var found = new Dictionary<string, ValueMember>(StringComparer.Ordinal);
        foreach (var t in Chain(type))
        {
            foreach (var f in t.GetFields(Declared))
            {
                found.TryAdd(f.Name, new ValueMember(f));
            }

            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length == 0)
                {
                    found.TryAdd(p.Name, new ValueMember(p));
                }
            }
        }

        return found;
    }

    static SceneSet FindSceneMembers(Type type)
    {
        bool isComponent = typeof(Component).IsAssignableFrom(type);
        var fields = new List<ValueMember>();
        foreach (var t in Chain(type).TakeWhile(t => !IsPlatformBase(t)).Reverse())
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    && !f.IsDefined(typeof(NonSerializedFieldAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    fields.Add(new ValueMember(f));
                }
            }
        }

        var byName = new Dictionary<string, ValueMember>(StringComparer.Ordinal);
        foreach (var f in fields)
        {
            // Base first, so a derived class's field of the same name replaces its base's.
            byName[f.Name] = f;
        }

        // A copy keeps what a scene can set: for a public auto-property that is its hidden
        // backing field, copied raw like any other field (no setter logic runs on a copy).
        var kept = new List<ValueMember>(fields);
        foreach (var t in Chain(type).TakeWhile(t => !IsPlatformBase(t)).Reverse())
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (!f.IsInitOnly && AutoPropertyOf(t, f) is { SetMethod.IsPublic: true, GetMethod.IsPublic: true })
                {
                    kept.Add(new ValueMember(f));
                }
            }
        }

        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || byName.ContainsKey(p.Name))
            {
                continue;
            }

            // Name and Tag of a component are its object's: scene files set those on the object.
            if (isComponent && (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(SceneObject)))
            {
                continue;
            }

            byName[p.Name] = new ValueMember(p);
        }

        return new SceneSet([.. kept], byName);
    }

    /// <summary>The auto-property whose compiler-made backing field this is, or null.</summary>
    static PropertyInfo? AutoPropertyOf(Type owner, FieldInfo f)
    {
        const string Suffix = ">k__BackingField";
        if (!f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || f.Name.Length <= Suffix.Length + 1
            || f.Name[0] != '<' || !f.Name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = f.Name[1..^Suffix.Length];
        return owner.GetProperty(name, Declared) is { } p && p.GetIndexParameters().Length == 0 ? p : null;
    }

    /// <summary>Classes whose fields are the platform's bookkeeping, never a scene value.</summary>
    static bool IsPlatformBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(SceneObject) || t == typeof(Component) || t == typeof(Behaviour);

    static MethodMember[] FindMethods(Type type, string name)
    {
        var found = new List<MethodMember>();
        // An override and the method it overrides share a base definition; only the most derived is kept.
        // (Compared by definition, not by metadata token: the ahead-of-time program has no tokens.)
        var seen = new List<MethodInfo>();
        foreach (var t in Chain(type))
        {
            foreach (var member in t.GetMember(name, MemberTypes.Method, Declared))
            {
                var m = (MethodInfo)member;
                var root = m.GetBaseDefinition();
                if (m.IsGenericMethodDefinition || seen.Exists(root.HasSameMetadataDefinitionAs))
                {
                    continue;
                }

                seen.Add(root);
                found.Add(new MethodMember(m));
            }
        }

        return [.. found];
    }

    sealed record SceneSet(ValueMember[] Fields, Dictionary<string, ValueMember> ByName);

    sealed class TypeMembers(Type type)
    {
        public readonly Lazy<Dictionary<string, ValueMember>> Values = new(() => FindValues(type));

        public readonly Lazy<SceneSet> Scene = new(() => FindSceneMembers(type));

        public readonly ConcurrentDictionary<string, MethodMember[]> Methods = new(StringComparer.Ordinal);
    }
}
