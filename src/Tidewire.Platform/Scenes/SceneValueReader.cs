/*
 * Turns parsed scene JSON into values of a wanted .NET type and stores them in an object's
 * members. SetMembers takes the names in a JSON object, finds the matching member through
 * MemberLookup, and hands its JSON, type and sometimes its current value to Read. Read picks a
 * branch by the shape of the JSON and then by type, and comes back to itself for list items and,
 * through ReadPlain and SetMembers, for nested data. References and assets are left to the
 * ISceneResolver passed down through the calls. A misfit is thrown as a FieldValueException, and
 * the levels it passes on the way out put their own part of the path in front.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidewire.Platform.Scenes;

/// <summary>A value that does not fit its field; <see cref="Where"/> is the part inside the field ("[2]", ".Speed").</summary>
sealed class FieldValueException(string where, string message) : Exception(message)
{
    /// <summary>
    /// Empty when the whole value is at fault; the level that catches the exception then supplies
    /// the name or index.
    /// </summary>
    public string Where { get; } = where;

    /// <summary>
    /// Makes a new exception with the outer part in front and the same message, which the caller
    /// has to throw. An error at "[2]" caught while setting Points becomes ".Points[2]".
    /// </summary>
    public FieldValueException Inside(string outer) => new(outer + Where, Message);
}

/// <summary>What a value reader needs from the loader: references by id and assets by path.</summary>
interface ISceneResolver
{
    /// <summary>
    /// Gets the whole {"ref": ...} object, not just the id. Where the JSON has no declared type, as
    /// in call arguments, want is SceneObject.
    /// </summary>
    object? ResolveRef(JsonObject reference, Type want);

    object LoadAsset(string path, Type want);
}

/// <summary>Turns scene JSON values into values of a field's type.</summary>
static class SceneValueReader
{
    // A list field's list is made from its type alone (List<T> for the field's T); the ahead-of-time
    // program can do that only for a constructor it was told to keep.
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    public static object? Read(JsonNode? node, Type type, object? current, ISceneResolver resolver)
    {
        // JSON null clears a reference type or a nullable one and is an error for a plain value
        // type, so an int field cannot be emptied by accident. The branches below can rely on a
        // non-null node.
        if (node is null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                ? null
                : throw new FieldValueException("", $"null is not a {Describe(type)}");
        }

        // Tested before the type is looked at, so an object with a "ref" or "asset" key is a
        // reference or asset for any field type. A plain data type therefore cannot have a member
        // of either name set from a file. With both keys present, "ref" wins.
        if (node is JsonObject obj)
        {
            if (obj.ContainsKey("ref"))
            {
                return resolver.ResolveRef(obj, type);
            }

            if (obj.ContainsKey("asset"))
            {
                return obj["asset"] is JsonValue v && v.GetValueKind() == JsonValueKind.String
                    ? resolver.LoadAsset(v.GetValue<string>(), type)
                    : throw new FieldValueException("", "\"asset\" must be a content path string");
            }
        }

        // A boxed nullable is either null or a box of the inner type, so current can be passed on
        // unchanged.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Read(node, inner, current, resolver);
        }

        // An event is written as an array of calls, so it must be taken before ReadPlain, which
        // accepts only a JSON object.
        if (typeof(UiEvent).IsAssignableFrom(type))
        {
            return ReadEvent(node, type, current as UiEvent, resolver);
        }

        if (type == typeof(string))
        {
            return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw Expected("a string", node);
        }

        // bool counts as a primitive too; below the IsPrimitive test it would be asked for a
        // number.
        if (type == typeof(bool))
        {
            return node.GetValueKind() switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", node),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(node, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(node, type);
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(node, 2, 2, "[x,y]");
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = Floats(node, 3, 3, "[x,y,z]");
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = Floats(node, 4, 4, "[x,y,z,w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            var f = Floats(node, 3, 4, "[x,y,z] Euler degrees or [x,y,z,w]");
            // The length tells the two forms apart. Four numbers are scaled to unit length, so
            // [0,0,0,2] gives (0,0,0,1).
            return f.Length == 3 ? Euler.ToQuaternion(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }

        if (type == typeof(Color))
        {
            return ReadColor(node);
        }

        // Arrays of higher rank fail this test and are refused further down as an IEnumerable.
        // Arrays of arrays work, because each item goes through Read again.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var et = type.GetElementType()!;
            var items = ReadItems(node, et, resolver);
            var array = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // Matches List<T> itself, not classes derived from it. A new list is filled, so the file's
        // items replace the old ones instead of adding to them.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(node, type.GetGenericArguments()[0], resolver))
            {
                list.Add(item);
            }

            return list;
        }

        // Only a value that was neither a reference nor an asset gets this far. Refusing it here
        // keeps ReadPlain from building or copying a scene object out of inline fields.
        if (typeof(SceneObject).IsAssignableFrom(type))
        {
            throw new FieldValueException("", $"expected a reference {{\"ref\": \"id\"}} to a {type.Name}");
        }

        if (type == typeof(object))
        {
            return ReadLoose(node, resolver);
        }

        // Has to follow the string, array and List<T> branches, since those types are IEnumerable
        // as well. What it stops are other collections, such as a Dictionary, and types that
        // cannot be created or have no JSON form here.
        if (typeof(IEnumerable).IsAssignableFrom(type) || type.IsInterface || type.IsAbstract || type.IsPointer || typeof(Delegate).IsAssignableFrom(type))
        {
            throw new FieldValueException("", $"a {Describe(type)} cannot be set from a scene file");
        }

        return ReadPlain(node, type, current, resolver);
    }

    /// <summary>Sets the members of a plain class or struct from a JSON object, keeping defaults for the rest.</summary>
    static object ReadPlain(JsonNode node, Type type, object? current, ISceneResolver resolver)
    {
        if (node is not JsonObject obj)
        {
            throw Expected($"an object with the fields of {type.Name}", node);
        }

        object target;
        // Starting from the current value is what keeps the members the file leaves out: with A=1
        // and B=2, {"B": 5} gives A=1 and B=5. The class copy is shallow, but nested plain data
        // named in the file comes through here again and gets its own copy.
        if (current is not null)
        {
            // A copy, so that nested data shared with a template (copies share it) is never changed in place.
            target = type.IsValueType ? current : MemberwiseCloneOf.Invoke(current, null)!;
        }
        else if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // A struct that declares no parameterless constructor has none for GetConstructor to
            // find, yet can still be created; hence the separate value type test above.
            target = Activator.CreateInstance(type)!;
        }
        else
        {
            throw new FieldValueException("", $"{type.Name} has no parameterless constructor");
        }

        // A struct is changed inside its box, so this same box must be returned for the caller to
        // store back.
        SetMembers(target, obj, resolver);
        return target;
    }

    /// <summary>Sets named members of <paramref name="target"/>; an unknown name is an error.</summary>
    public static void SetMembers(object target, JsonObject values, ISceneResolver resolver)
    {
        // The runtime type is used, so members of a derived class are found even when the field is
        // declared as its base.
        var type = target.GetType();
        var members = MemberLookup.SceneMembers(type);
        foreach (var (name, value) in values)
        {
            if (!members.TryGetValue(name, out var m))
            {
                var near = MemberLookup.SceneMemberNear(type, name);
                throw new FieldValueException("." + name, near is null ? $"{type.Name} has no field '{name}'" : $"{type.Name} has no field '{name}' (did you mean '{near}'?)");
            }

            try
            {
                // The value is read in full before Set runs, so one that fails is not stored.
                // Members set earlier in the loop keep their new values, as nothing is rolled
                // back.
                m.Set(target, Read(value, m.Type, CurrentValue(m, target), resolver));
            }
            catch (FieldValueException ex)
            {
                throw ex.Inside("." + name);
            }
        }
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection; the one MethodInfo from object
    /// serves for every class.
    /// </summary>
    static readonly System.Reflection.MethodInfo MemberwiseCloneOf =
        typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>The member's value where a file only changes part of it (nested data, UI events); null where it is replaced whole.</summary>
    internal static object? CurrentValue(ValueMember m, object target) => NeedsCurrent(m.Type) ? m.Get(target) : null;

    /// <summary>
    /// Lists the types Read replaces whole; plain classes and structs remain, and they need the old
    /// value to keep members the file omits. A plain type wrongly excluded here would be reset to
    /// its constructor's defaults by a partial object.
    /// </summary>
    static bool NeedsCurrent(Type t) => typeof(UiEvent).IsAssignableFrom(t) || (!t.IsPrimitive && !t.IsEnum && !t.IsArray && t != typeof(string)
        && !typeof(SceneObject).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) && t.Namespace != "System.Numerics" && t != typeof(Color));

    /// <summary>
    /// Items are read with no current value, so a plain object in a list starts from its defaults,
    /// not from what was at that index before. The boxed results serve both the array and the
    /// List&lt;T&gt; branch.
    /// </summary>
    static List<object?> ReadItems(JsonNode node, Type elementType, ISceneResolver resolver)
    {
        if (node is not JsonArray a)
        {
            throw Expected("an array", node);
        }

        var items = new List<object?>(a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            try
            {
                items.Add(Read(a[i], elementType, null, resolver));
            }
            catch (FieldValueException ex)
            {
                throw ex.Inside($"[{i}]");
            }
        }

        return items;
    }

    static UiEvent ReadEvent(JsonNode node, Type type, UiEvent? current, ISceneResolver resolver)
    {
        var ev = current ?? (UiEvent)Activator.CreateInstance(type)!;
        // The file's calls replace those already bound, and an empty array leaves the event with
        // none. The event object itself is kept when there is one.
        ev.Bindings.Clear();
        if (node is not JsonArray a)
        {
            throw Expected("a list of calls [{\"target\": {\"ref\": ...}, \"method\": ..., \"args\": [...]}]", node);
        }

        for (int i = 0; i < a.Count; i++)
        {
            try
            {
                ev.Bindings.Add(ReadBinding(a[i], resolver));
            }
            catch (FieldValueException ex)
            {
                throw ex.Inside($"[{i}]");
            }
        }

        return ev;
    }

    static EventBinding ReadBinding(JsonNode? node, ISceneResolver resolver)
    {
        if (node is not JsonObject call)
        {
            throw Expected("a call {\"target\", \"method\", \"args\"}", node);
        }

        // Keys are checked first so that a misspelt "arg" is reported instead of being read as a
        // call without arguments.
        foreach (var (key, _) in call)
        {
            if (key is not ("target" or "method" or "args"))
            {
                throw new FieldValueException("." + key, $"a call has no '{key}' (it has target, method, args)");
            }
        }

        // The indexer gives null for an absent key, so a missing target and one of the wrong shape
        // end in the same error.
        if (call["target"] is not JsonObject target || !target.ContainsKey("ref"))
        {
            throw new FieldValueException(".target", "expected a reference {\"ref\": \"id\"}");
        }

        if (call["method"] is not JsonValue mv || mv.GetValueKind() != JsonValueKind.String)
        {
            throw new FieldValueException(".method", "expected a method name");
        }

        var args = new List<object?>();
        // Missing and null "args" both mean no arguments.
        if (call["args"] is { } argsNode)
        {
            if (argsNode is not JsonArray argArray)
            {
                throw new FieldValueException(".args", "expected an array");
            }

            foreach (var arg in argArray)
            {
                args.Add(ReadLoose(arg, resolver));
            }
        }

        string method = mv.GetValue<string>();
        object? resolved;
        // Only the lookup is inside the try. PickTarget's errors already carry ".method", and
        // caught here they would read ".target.method".
        try
        {
            resolved = resolver.ResolveRef(target, typeof(SceneObject));
        }
        catch (FieldValueException ex)
        {
            throw ex.Inside(".target");
        }

        return new EventBinding { Target = PickTarget((SceneObject)resolved!, method, args.Count), Method = method, Args = [.. args] };
    }

    /// <summary>
    /// A call bound to an object goes to the object when it has the method (SetActive),
    /// otherwise to its first component that has it, so scenes can name the object.
    /// </summary>
    static SceneObject PickTarget(SceneObject target, string method, int argCount)
    {
        if (HasMethod(target.GetType(), method, argCount))
        {
            return target;
        }

        // Only a GameObject passes the call on. A reference straight to a component must have the
        // method itself.
        if (target is GameObject go)
        {
            // The first match in the order of Components wins, so when two components share the
            // method, their order decides which one is called.
            foreach (var c in go.Components)
            {
                if (HasMethod(c.GetType(), method, argCount))
                {
                    return c;
                }
            }

            throw new FieldValueException(".method", $"no component of '{go.Name}' has a method '{method}' taking {argCount} argument(s)");
        }

        throw new FieldValueException(".method", $"{target.GetType().Name} has no method '{method}' taking {argCount} argument(s)");
    }

    /// <summary>
    /// Compares the name and the number of parameters, not their types. No arguments match both M()
    /// and M(x), while one argument matches M(x) but not M().
    /// </summary>
    static bool HasMethod(Type t, string name, int argCount)
    {
        foreach (var m in MemberLookup.Methods(t, name))
        {
            // A call with no fixed arguments may get the event's value.
            if (m.Parameters.Count == argCount || (argCount == 0 && m.Parameters.Count == 1))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A value with no declared type: call arguments and object fields.</summary>
    static object? ReadLoose(JsonNode? node, ISceneResolver resolver)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject o when o.ContainsKey("ref"):
                return resolver.ResolveRef(o, typeof(SceneObject));
            case JsonObject o when o.ContainsKey("asset"):
                // Read returns from its asset branch before it gets to its object branch, so this
                // cannot call back into ReadLoose without end.
                return Read(node, typeof(object), null, resolver);
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String:
                        return v.GetValue<string>();
                    case JsonValueKind.True:
                        return true;
                    case JsonValueKind.False:
                        return false;
                    case JsonValueKind.Number:
                        double d = Number(v);
                        return d == Math.Floor(d) && Math.Abs(d) < int.MaxValue ? (int)d : (float)d;
                }

                break;
        }

        // Arrays, and objects with neither "ref" nor "asset", end up here.
        throw new FieldValueException("", $"cannot use {Show(node)} here (numbers, strings, bools and references only)");
    }

    static object ReadEnum(JsonNode node, Type type)
    {
        // A number is taken as the raw value and not looked up among the names, so a flags sum can
        // be written directly.
        if (node.GetValueKind() == JsonValueKind.Number)
        {
            return Enum.ToObject(type, (long)Number((JsonValue)node));
        }

        if (node.GetValueKind() != JsonValueKind.String)
        {
            throw Expected($"a {type.Name} name", node);
        }

        // Names are joined with '|' and their values combined: with A = 1 and C = 4, "A | C" gives
        // 1 | 4 = 5.
        long bits = 0;
        foreach (var part in node.GetValue<string>().Split('|', StringSplitOptions.TrimEntries))
        {
            // TryParse alone accepts too much: "4" is stopped by the digit test and a comma list
            // by IsDefined, unless its sum is itself a defined value. Case matters, and the empty
            // part in "A|" is an error. The length test must stay ahead of part[0].
            if (!Enum.TryParse(type, part, false, out var v) || !Enum.IsDefined(type, v) || part.Length == 0 || char.IsDigit(part[0]))
            {
                throw new FieldValueException("", $"'{part}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            }

            bits |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        }

        return Enum.ToObject(type, bits);
    }

    static object ReadNumber(JsonNode node, Type type)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            throw Expected("a number", node);
        }

        if (type == typeof(float))
        {
            return Single(v);
        }

        if (type == typeof(double))
        {
            return Number(v);
        }

        if (type == typeof(decimal))
        {
            return (decimal)Number(v);
        }

        // Whole numbers are read exactly when the text holds one; doubles would round large longs.
        if (v.TryGetValue(out JsonElement e) && e.TryGetInt64(out long whole))
        {
            try
            {
                // ChangeType checks the range of the narrower type, so 300 for a byte ends in the
                // error below instead of wrapping round.
                return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new FieldValueException("", $"{Show(node)} is out of range for {Describe(type)}");
            }
        }

        // Reached by text such as 3.0 or 1e3, which TryGetInt64 does not accept, and by values not
        // backed by a JsonElement.
        double d = Number(v);
        // ChangeType rounds, so without this test 2.5 would quietly become 2 in an int field.
        if (d != Math.Floor(d))
        {
            throw new FieldValueException("", $"expected a whole number, got {Show(node)}");
        }

        try
        {
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new FieldValueException("", $"{Show(node)} is out of range for {Describe(type)}");
        }
    }

    static Color ReadColor(JsonNode node)
    {
        if (node.GetValueKind() == JsonValueKind.String)
        {
            // The FormatException becomes a FieldValueException because that is the only kind the
            // callers catch to add the field's path.
            try
            {
                return Color.FromHex(node.GetValue<string>());
            }
            catch (FormatException)
            {
                throw Expected("a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r,g,b,a]", node);
            }
        }

        var f = Floats(node, 3, 4, "a colour [r,g,b,a] or \"#RRGGBB\"");
        // Three numbers mean an opaque colour: [1,0,0] gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// The result is as long as the JSON array, somewhere from min to max, and callers with two
    /// forms read its Length to tell which was written. An error shows the whole array, not just
    /// the bad element.
    /// </summary>
    static float[] Floats(JsonNode node, int min, int max, string shape)
    {
        if (node is not JsonArray a || a.Count < min || a.Count > max)
        {
            throw new FieldValueException("", $"expected {shape}, got {Show(node)}");
        }

        var f = new float[a.Count];
        for (int i = 0; i < f.Length; i++)
        {
            if (a[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            {
                throw new FieldValueException("", $"expected {shape}, got {Show(node)}");
            }

            f[i] = Single(v);
        }

        return f;
    }

    /// <summary>A number a float holds: 1e39 would turn into infinity and is refused.</summary>
    static float Single(JsonValue v)
    {
        float f = (float)Number(v);
        return float.IsFinite(f) ? f : throw new FieldValueException("", $"{Show(v)} is out of range for a float (at most ±3.4e38)");
    }

    /// <summary>
    /// TryGetValue succeeds only for what the node really holds: a JsonElement when parsed from
    /// text, or the exact .NET type when built in code. That is why the types are tried one by one.
    /// Callers here first check that the node is a number.
    /// </summary>
    internal static double Number(JsonValue v)
    {
        if (v.TryGetValue(out JsonElement e))
        {
            return e.GetDouble();
        }

        if (v.TryGetValue(out double d))
        {
            return d;
        }

        if (v.TryGetValue(out float f))
        {
            return f;
        }

        if (v.TryGetValue(out int i))
        {
            return i;
        }

        if (v.TryGetValue(out long l))
        {
            return l;
        }

        // Other number types, such as decimal, go through their JSON text; the invariant culture
        // keeps '.' as the decimal point.
        return double.Parse(v.ToJsonString(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Expected(...)".
    /// </summary>
    static FieldValueException Expected(string what, JsonNode? got) => new("", $"expected {what}, got {Show(got)}");

    static string Show(JsonNode? node)
    {
        var s = node?.ToJsonString() ?? "null";
        // Long values are cut to 37 characters plus three dots, so the result is at most 40.
        return s.Length > 40 ? s[..37] + "..." : s;
    }

    /// <summary>
    /// The reflection name of int? is "Nullable`1"; this gives "Int32?" instead.
    /// </summary>
    static string Describe(Type t) => Nullable.GetUnderlyingType(t) is { } u ? u.Name + "?" : t.Name;
}
