using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidewire.Platform;

/// <summary>
/// A field or property found by name. Get and Set take any value boxed (scene
/// loading, copies, the command line); <see cref="Setter{T}"/> gives a compiled
/// setter for one value type, for callers that write the member every frame.
/// </summary>
public sealed class ValueMember
{
    readonly FieldInfo? fieldInfo;
    readonly PropertyInfo? propertyInfo;
    readonly Dictionary<Type, Delegate> setters = [];

    internal ValueMember(FieldInfo f)
    {
        fieldInfo = f;
        Info = f;
        Type = f.FieldType;
        CanRead = true;
        CanWrite = true;
    }

    internal ValueMember(PropertyInfo p)
    {
        propertyInfo = p;
        Info = p;
        Type = p.PropertyType;
        CanRead = p.GetMethod is not null;
        CanWrite = p.SetMethod is not null;
    }

    public string Name => Info.Name;

    /// <summary>The type of the value the member holds.</summary>
    public Type Type { get; }

    public MemberInfo Info { get; }

    public bool IsField => fieldInfo is not null;

    public bool CanRead { get; }

    public bool CanWrite { get; }

    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : CanRead ? propertyInfo!.GetValue(target) : null;

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null)
        {
            fieldInfo.SetValue(target, value);
        }
        else
        {
            propertyInfo!.SetValue(target, value);
        }
    }

    /// <summary>
    /// A compiled setter taking values of type T, made once per T. A float is
    /// converted to the member's type where it is a double, an int (rounded) or a bool (from 0.5 up),
    /// so a float track can drive those.
    /// </summary>
    public Action<object, T> Setter<T>()
    {
        lock (setters)
        {
            if (!setters.TryGetValue(typeof(T), out var d))
            {
                d = MakeSetter<T>(RuntimeFeature.IsDynamicCodeCompiled);
                setters[typeof(T)] = d;
            }

            return (Action<object, T>)d;
        }
    }

    /// <summary>
    /// A setter for values of type T bound to one <paramref name="owner"/>, for a member written every
    /// frame. A property of an object is called straight through a delegate on its setter, with no
    /// garbage a call; anything else goes through <see cref="Setter{T}"/>. Converts a float as that does.
    /// </summary>
    public Action<T> BoundSetter<T>(object owner)
    {
        if (propertyInfo?.SetMethod is { } set && !owner.GetType().IsValueType && Bind<T>(owner, set) is { } bound)
        {
            return bound;
        }

        var general = Setter<T>();
        return value => general(owner, value);
    }

    Action<T>? Bind<T>(object owner, MethodInfo set)
    {
        try
        {
            if (Type == typeof(T))
            {
                return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), owner, set);
            }

            if (typeof(T) != typeof(float))
            {
                return null;
            }

            if (Type == typeof(int))
            {
                var s = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), owner, set);
                return value => s((int)MathF.Round(Unsafe.As<T, float>(ref value)));
            }

            if (Type == typeof(bool))
            {
                var s = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), owner, set);
                return value => s(Unsafe.As<T, float>(ref value) >= 0.5f);
            }

            if (Type == typeof(double))
            {
                var s = (Action<double>)Delegate.CreateDelegate(typeof(Action<double>), owner, set);
                return value => s(Unsafe.As<T, float>(ref value));
            }

            return null;
        }
        catch (ArgumentException)
        {
            // A setter a delegate cannot bind (an odd signature) is still called the general way.
            return null;
        }
    }

    /// <summary>
    /// The setter for values of type T: a compiled expression where there is a JIT. The native
    /// program has none, and there an expression is interpreted, which costs kilobytes of garbage
    /// a call (an animated colour, every frame); a reflection call boxes the one value instead.
    /// </summary>
    internal Action<object, T> MakeSetter<T>(bool compiled)
    {
        if (!CanWrite)
        {
            throw new InvalidOperationException($"{Info.DeclaringType?.Name}.{Name} has no setter");
        }

        return compiled ? Compile<T>() : Reflective<T>();
    }

    Action<object, T> Reflective<T>()
    {
        var to = Type;
        if (typeof(T) == typeof(float) && to == typeof(int))
        {
            return (target, value) => Set(target, (int)MathF.Round(Unsafe.As<T, float>(ref value)));
        }

        if (typeof(T) == typeof(float) && to == typeof(bool))
        {
            return (target, value) => Set(target, Unsafe.As<T, float>(ref value) >= 0.5f);
        }

        if (typeof(T) == typeof(float) && to == typeof(double))
        {
            return (target, value) => Set(target, (double)Unsafe.As<T, float>(ref value));
        }

        return (target, value) => Set(target, value);
    }

    Action<object, T> Compile<T>()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var converted = ConvertTo(value, Type);
        var owner = Info.DeclaringType!;
        Expression body;
        if (owner.IsValueType || fieldInfo is { IsInitOnly: true })
        {
            // A boxed struct must be written in its box, and a read-only field cannot be
            // assigned in an expression: reflection does both.
            body = Expression.Call(
                Expression.Constant(this),
                typeof(ValueMember).GetMethod(nameof(Set))!,
                target,
                Expression.Convert(converted, typeof(object)));
        }
        else
        {
            var typed = Expression.Convert(target, owner);
            body = fieldInfo is not null
                ? Expression.Assign(Expression.Field(typed, fieldInfo), converted)
                : Expression.Assign(Expression.Property(typed, propertyInfo!), converted);
        }

        return Expression.Lambda<Action<object, T>>(body, target, value).Compile();
    }

    static Expression ConvertTo(Expression value, Type to)
    {
        if (value.Type == to)
        {
            return value;
        }

        if (value.Type == typeof(float) && to == typeof(int))
        {
            var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
            return Expression.Convert(Expression.Call(round, value), typeof(int));
        }

        if (value.Type == typeof(float) && to == typeof(bool))
        {
            return Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f));
        }

        return Expression.Convert(value, to);
    }

    public override string ToString() => $"{Info.DeclaringType?.Name}.{Name}";
}
