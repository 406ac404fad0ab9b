using System.Reflection;

namespace Tidewire.Platform;

/// <summary>An instance method found by name, with its parameters read once.</summary>
public sealed class MethodMember
{
    internal MethodMember(MethodInfo method)
    {
        Info = method;
        Parameters = method.GetParameters();
    }

    public string Name => Info.Name;

    public MethodInfo Info { get; }

    public IReadOnlyList<ParameterInfo> Parameters { get; }

    /// <summary>
    /// Calls the method. An exception thrown inside it comes out as itself, with its own
    /// stack, rather than wrapped, so callers log what the game's code actually did.
    /// </summary>
    public object? Invoke(object target, params object?[] args) =>
        Info.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args.Length == 0 ? null : args, null);

    /// <summary>How well the arguments fit: -1 when their count differs, else how many are already of their parameter's type.</summary>
    internal int Fit(ReadOnlySpan<object?> args)
    {
        if (args.Length != Parameters.Count)
        {
            return -1;
        }

        int fit = 0;
        for (int i = 0; i < args.Length; i++)
        {
            var want = Parameters[i].ParameterType;
            bool fits = args[i] is { } a ? want.IsInstanceOfType(a) : !want.IsValueType || Nullable.GetUnderlyingType(want) is not null;
            fit += fits ? 1 : 0;
        }

        return fit;
    }

    public override string ToString() => $"{Info.DeclaringType?.Name}.{Name}({Parameters.Count})";
}
