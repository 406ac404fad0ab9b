using System.Reflection;

namespace Tidewire.Platform.Animation;

/// <summary>Writes a component's field or property by name; lookups are made once per type and name.</summary>
internal static class MemberAccess
{
    static readonly Dictionary<(Type, string), MemberInfo?> Cache = [];

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MemberInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out var m))
            {
                m = type.GetField(name, Flags);
                if (m is null && type.GetProperty(name, Flags) is { CanWrite: true } p)
                {
                    m = p;
                }

                Cache[(type, name)] = m;
            }

            return m;
        }
    }

    public static Type? ValueType(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    /// <summary>Sets the member, converting a float to the member's numeric type.</summary>
    public static void Set(object target, MemberInfo m, object value)
    {
        var type = ValueType(m)!;
        if (value is float f && type != typeof(float))
        {
            value = type == typeof(double) ? (double)f
                : type == typeof(int) ? (int)MathF.Round(f)
                : type == typeof(bool) ? f >= 0.5f
                : Convert.ChangeType(f, type, System.Globalization.CultureInfo.InvariantCulture);
        }

        switch (m)
        {
            case FieldInfo fi:
                fi.SetValue(target, value);
                break;
            case PropertyInfo pi:
                pi.SetValue(target, value);
                break;
        }
    }
}
