using System.Linq.Expressions;
using System.Reflection;

namespace Tidewire.Platform.Animation;

/// <summary>
/// Writes a component's field or property by name. Lookups are made once per type
/// and name, and each member gets a compiled setter once, so a track drives its
/// member every frame without boxing or reflection.
/// </summary>
internal static class MemberAccess
{
    static readonly Dictionary<(Type, string), MemberInfo?> Cache = [];
    static readonly Dictionary<(MemberInfo, Type), Delegate> Setters = [];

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

    /// <summary>
    /// A setter for the member taking the track's value type T;
    /// a float is converted to the member's type (double, int rounded, bool from 0.5 up).
    /// </summary>
    public static Action<object, T> Setter<T>(MemberInfo m)
    {
        lock (Setters)
        {
            if (!Setters.TryGetValue((m, typeof(T)), out var d))
            {
                d = Compile<T>(m);
                Setters[(m, typeof(T))] = d;
            }

            return (Action<object, T>)d;
        }
    }

    static Action<object, T> Compile<T>(MemberInfo m)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var memberType = ValueType(m)!;
        var converted = Convert(value, memberType);
        var owner = Expression.Convert(target, m.DeclaringType!);
        Expression body = m switch
        {
            // A read-only field cannot be assigned in an expression; reflection still writes it.
            FieldInfo { IsInitOnly: true } f => Expression.Call(
                Expression.Constant(f),
                typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!,
                target,
                Expression.Convert(converted, typeof(object))),
            FieldInfo f => Expression.Assign(Expression.Field(owner, f), converted),
            _ => Expression.Assign(Expression.Property(owner, (PropertyInfo)m), converted),
        };
        return Expression.Lambda<Action<object, T>>(body, target, value).Compile();
    }

    static Expression Convert(Expression value, Type to)
    {
        if (value.Type == to)
        {
            return value;
        }

        if (to == typeof(int))
        {
            var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
            return Expression.Convert(Expression.Call(round, value), typeof(int));
        }

        if (to == typeof(bool))
        {
            return Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f));
        }

        return Expression.Convert(value, to);
    }
}
