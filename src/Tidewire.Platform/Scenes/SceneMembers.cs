using System.Reflection;

namespace Tidewire.Platform.Scenes;

/// <summary>A field or settable property that a scene file sets by name.</summary>
internal sealed class SceneMember
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public SceneMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    public SceneMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.CanRead ? property.GetValue(target) : null;

    public void Set(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// The members of a type that scene values bind to: for components, the kept
/// fields (public and [SerializeField]) and public settable properties of the
/// component's own classes; for plain data, its public fields and properties.
/// </summary>
internal static class SceneMembers
{
    static readonly Dictionary<Type, Dictionary<string, SceneMember>> Cache = [];

    public static Dictionary<string, SceneMember> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members))
            {
                return members;
            }

            members = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
            bool isComponent = typeof(Component).IsAssignableFrom(type);
            if (isComponent)
            {
                foreach (var f in KeptFields.Of(type))
                {
                    members[f.Name] = new SceneMember(f);
                }
            }
            else
            {
                for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
                        {
                            members.TryAdd(f.Name, new SceneMember(f));
                        }
                    }
                }
            }

            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || members.ContainsKey(p.Name))
                {
                    continue;
                }

                // Name and Tag of a component are its object's: scene files set those on the object.
                if (isComponent && (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(SceneObject)))
                {
                    continue;
                }

                members[p.Name] = new SceneMember(p);
            }

            Cache[type] = members;
            return members;
        }
    }

    /// <summary>A member with the same name in another case, to suggest for a typo.</summary>
    public static string? Near(Type type, string name) =>
        Of(type).Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
}
