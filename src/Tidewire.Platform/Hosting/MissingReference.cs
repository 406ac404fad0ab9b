using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Turns "Object reference not set to an instance of an object" into the reference that was not
/// set. The failing method of the component is read for the fields it uses; those that are unset
/// now (on the component, or on an object it refers to) are the ones to name. A scene that lost a
/// field then says which one, instead of the same bare message every frame.
/// </summary>
static class MissingReference
{
    // Opcodes by their byte (one-byte codes, and the second byte of the 0xFE codes), from the framework's own list.
    static readonly (OpCode[] One, OpCode[] Two) Codes = OpcodeTables();

    static (OpCode[] One, OpCode[] Two) OpcodeTables()
    {
        var one = new OpCode[0x100];
        var two = new OpCode[0x100];
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (v < 0x100)
            {
                one[v] = op;
            }
            else if ((v & 0xff00) == 0xfe00)
            {
                two[v & 0xff] = op;
            }
        }

        return (one, two);
    }

    /// <summary>"FollowCamera.Line is not set (in FollowCamera.LateUpdate on 'Main Camera')", or null when it cannot tell.</summary>
    public static string? Describe(Exception ex, SceneObject? context)
    {
        if (ex is not NullReferenceException || context is not Component component)
        {
            return null;
        }

        try
        {
            var type = component.GetType();
            var (method, offset) = FailingMethod(ex, type);
            if (method is null || !HasCode(method))
            {
                return WithoutCode(ex, component);
            }

            var unset = UnsetFields(method, component, offset).Distinct().ToList();
            return Named(unset, $"in {type.Name}.{MethodName(method)} on '{component.GameObject.Name}'");
        }
        catch (Exception inner) when (inner is not OutOfMemoryException)
        {
            // Reading the method is a courtesy; the exception itself is still logged.
            return null;
        }
    }

    /// <summary>The component's method the exception came from, and where in its code; no method when the stack cannot tell.</summary>
    static (MethodBase? Method, int Offset) FailingMethod(Exception ex, Type type)
    {
        try
        {
            var frame = new StackTrace(ex, false).GetFrames().FirstOrDefault(f => f.GetMethod() is { } m && Belongs(m.DeclaringType, type));
            return (frame?.GetMethod(), frame?.GetILOffset() ?? -1);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, -1);
        }
    }

    /// <summary>Whether the method's code can be read: not in a program compiled ahead of time.</summary>
    static bool HasCode(MethodBase method)
    {
        try
        {
            return method.GetMethodBody()?.GetILAsByteArray() is { Length: > 0 };
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    static string? Named(List<string> unset, string where) => unset.Count switch
    {
        0 => null,
        1 => $"{unset[0]} is not set ({where})",
        _ => $"one of {string.Join(", ", unset)} is not set ({where})",
    };

    /// <summary>
    /// The account when the failing method's code cannot be read (the program was compiled ahead of time and
    /// keeps none): the unset references the scene gives the component are the candidates.
    /// </summary>
    internal static string? WithoutCode(Exception ex, Component component) =>
        Named(UnsetSceneReferences(component), $"in {component.GetType().Name}{MethodFromTrace(ex, component.GetType())} on '{component.GameObject.Name}'");

    /// <summary>
    /// The references the scene can set on the component that are unset now, the [Required] ones alone
    /// when any of those is: without the method's code, the best account of what the scene left out.
    /// </summary>
    static List<string> UnsetSceneReferences(Component component)
    {
        var type = component.GetType();
        var unset = MemberLookup.SceneMembers(type).Values
            .Where(m => m.CanRead && !m.Type.IsValueType && m.Type != typeof(string) && m.Info.DeclaringType?.Assembly != typeof(Component).Assembly
                && RequiredReferences.Unset(m.Get(component)))
            .ToList();
        var required = unset.Where(m => m.Info.IsDefined(typeof(RequiredAttribute), inherit: true)).ToList();
        return [.. (required.Count > 0 ? required : unset).Select(m => $"{type.Name}.{m.Name}").Order(StringComparer.Ordinal)];
    }

    /// <summary>".Update" when the exception's stack trace text names a method of the component's class, else "".</summary>
    static string MethodFromTrace(Exception ex, Type type)
    {
        string trace = ex.StackTrace ?? "";
        string prefix = (type.FullName ?? type.Name).Replace('+', '.') + ".";
        int at = trace.IndexOf(prefix, StringComparison.Ordinal);
        if (at < 0)
        {
            return "";
        }

        int start = at + prefix.Length;
        int end = start;
        while (end < trace.Length && (char.IsLetterOrDigit(trace[end]) || trace[end] == '_'))
        {
            end++;
        }

        return end > start ? "." + trace[start..end] : "";
    }

    /// <summary>The component's class, a base class of it, or a class the compiler made inside one (lambdas, iterators).</summary>
    static bool Belongs(Type? declaring, Type component)
    {
        for (var t = declaring; t is not null; t = t.DeclaringType)
        {
            if (t.IsAssignableFrom(component) && t != typeof(object) && t.Assembly != typeof(Component).Assembly)
            {
                return true;
            }
        }

        return false;
    }

    static string MethodName(MethodBase m)
    {
        // "<Update>b__3_0" and "<Fade>d__5" are pieces of Update and Fade.
        string name = m.Name;
        var d = m.DeclaringType;
        string source = name.StartsWith('<') ? name : d?.Name.StartsWith('<') == true ? d.Name : name;
        int close = source.IndexOf('>', StringComparison.Ordinal);
        return source.StartsWith('<') && close > 1 ? source[1..close] : name;
    }

    /// <summary>
    /// The unset fields the method loads, narrowed to the one that failed where that can be told. The
    /// runtime places the failure at the start of its statement: the first unset field loaded in
    /// that statement is the one it used; a statement that loads none used one kept in a local
    /// before, so the last unset field a scene sets (or any, failing that) loaded earlier.
    /// </summary>
    static IEnumerable<string> UnsetFields(MethodBase method, Component component, int failedAt)
    {
        var all = Unset(method, component).ToList();
        if (failedAt < 0 || all.Count <= 1)
        {
            return all.Select(u => u.Name);
        }

        int end = StatementEnd(method, failedAt);
        var inStatement = all.Where(u => u.Offset >= failedAt && u.Offset < end).ToList();
        if (inStatement.Count > 0)
        {
            return [inStatement[0].Name];
        }

        var scene = MemberLookup.SceneMembers(component.GetType());
        var before = all.Where(u => u.Offset < failedAt).ToList();
        var settable = before.Where(u => scene.ContainsKey(u.Field)).ToList();
        return settable.Count > 0 ? [settable[^1].Name] : before.Count > 0 ? [before[^1].Name] : all.Select(u => u.Name);
    }

    /// <summary>Where the statement starting at <paramref name="start"/> ends: its store, pop, jump, return or call of a method that returns nothing.</summary>
    static int StatementEnd(MethodBase method, int start)
    {
        foreach (var (offset, op, operand) in Instructions(method))
        {
            if (offset < start)
            {
                continue;
            }

            bool ends = op.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw
                || op == OpCodes.Pop || op == OpCodes.Stfld || op == OpCodes.Stsfld || op.Name!.StartsWith("stloc", StringComparison.Ordinal)
                || ((op == OpCodes.Call || op == OpCodes.Callvirt) && ReturnsNothing(method, operand));
            if (ends)
            {
                return offset + 1;
            }
        }

        return int.MaxValue;
    }

    static bool ReturnsNothing(MethodBase method, int token)
    {
        try
        {
            return method.Module.ResolveMethod(token, GenericArgs(method.DeclaringType), method.IsGenericMethod ? method.GetGenericArguments() : null) is MethodInfo m
                && m.ReturnType == typeof(void);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    static Type[]? GenericArgs(Type? t) => t?.IsGenericType == true ? t.GetGenericArguments() : null;

    static IEnumerable<(int Offset, string Name, string Field)> Unset(MethodBase method, Component component)
    {
        var type = component.GetType();
        foreach (var (offset, field) in FieldsRead(method))
        {
            if (field.IsStatic || field.FieldType.IsValueType)
            {
                continue;
            }

            if (field.DeclaringType is { } owner && owner.IsAssignableFrom(type))
            {
                if (RequiredReferences.Unset(field.GetValue(component)))
                {
                    yield return (offset, $"{type.Name}.{field.Name}", field.Name);
                }

                continue;
            }

            // A field of an object the component refers to (line.Camera through its MainLine field).
            foreach (var mine in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.DeclaringType is { } other && mine.GetValue(component) is { } target && other.IsInstanceOfType(target)
                    && RequiredReferences.Unset(field.GetValue(target)))
                {
                    string of = target is Component c ? $" of '{c.GameObject.Name}'" : target is GameObject g ? $" of '{g.Name}'" : "";
                    yield return (offset, $"{other.Name}.{field.Name}{of} (reached through {type.Name}.{mine.Name})", mine.Name);
                }
            }
        }
    }

    /// <summary>The fields the method's code loads, with the offset of each load, in order.</summary>
    static IEnumerable<(int Offset, FieldInfo Field)> FieldsRead(MethodBase method)
    {
        foreach (var (offset, op, operand) in Instructions(method))
        {
            if (op != OpCodes.Ldfld && op != OpCodes.Ldflda)
            {
                continue;
            }

            FieldInfo? f = null;
            try
            {
                f = method.Module.ResolveField(operand, GenericArgs(method.DeclaringType), method.IsGenericMethod ? method.GetGenericArguments() : null);
            }
            catch (ArgumentException)
            {
            }

            if (f is not null)
            {
                yield return (offset, f);
            }
        }
    }

    /// <summary>The method's instructions: offset, opcode and a 4-byte operand (tokens; 0 for others).</summary>
    static IEnumerable<(int Offset, OpCode Op, int Operand)> Instructions(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }

        int i = 0;
        while (i < il.Length)
        {
            int start = i;
            OpCode op = il[i] == 0xfe && i + 1 < il.Length ? Codes.Two[il[++i]] : Codes.One[il[i]];
            i++;
            if (op.Size == 0)
            {
                yield break; // not an opcode we know: stop rather than misread the rest
            }

            int operand = op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType
                && i + 4 <= il.Length ? BitConverter.ToInt32(il, i) : 0;
            yield return (start, op, operand);
            i += OperandSize(op, il, i);
        }
    }

    static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * (at + 4 <= il.Length ? BitConverter.ToInt32(il, at) : 0)),
        _ => 4,
    };
}
