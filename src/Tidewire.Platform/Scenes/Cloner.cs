/*
 * Copies an object tree in two passes that share one map from each source object, transform and
 * component to its copy. CopyTree builds the whole detached hierarchy with empty components and
 * fills the map; CopyFields then sends field values through Remap, which swaps references found in
 * the map. The passes can't be merged, because a field may refer to an object deeper in the tree
 * that has no copy yet. The result has no owner, so no engine callbacks run until it is attached.
 */
using System.Collections;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// Deep-copies an object hierarchy: every component's kept fields are copied,
/// and references that point inside the copied hierarchy are moved to the copies.
/// </summary>
static class Cloner
{
    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var (from, to) in map)
        {
            // Transforms are left out because CopyTree has already copied their local values and
            // any ICopyable state.
            if (from is Component fc && to is Component tc && from is not Transform)
            {
                CopyFields(fc, tc, map);
            }
        }

        return copy;
    }

    static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var t = source.Transform;
        var go = GameObject.CreateDetached(source.Name, t.GetType());
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        // A new object starts active, so only the inactive state needs carrying over; with no
        // owner this just sets the flag.
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }

        map[source] = go;
        map[t] = go.Transform;
        go.Transform.LocalPosition = t.LocalPosition;
        go.Transform.LocalRotation = t.LocalRotation;
        go.Transform.LocalScale = t.LocalScale;
        if (t is ICopyable copyableTransform)
        {
            copyableTransform.CopyTo(go.Transform);
        }

        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        foreach (var c in source.Components)
        {
            // The new object already has its transform, and AddComponent would throw on a second
            // one. Destroyed components get no map entry either.
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = cc;
            go.AddComponent(cc);
        }

        foreach (var child in t.Children)
        {
            CopyTree(child.GameObject, go.Transform, map);
        }

        return go;
    }

    static void CopyFields(Component from, Component to, Dictionary<SceneObject, SceneObject> map)
    {
        foreach (var f in MemberLookup.KeptFields(from.GetType()))
        {
            f.Set(to, Remap(f.Get(from), map));
        }

        // Runs after the kept fields, so CopyTo has the last word on a value both of them set.
        if (from is ICopyable copyable)
        {
            copyable.CopyTo(to);
        }

        // The copy is not active in a hierarchy yet, so the setter stores the flag without calling
        // the engine.
        if (from is Behaviour fb && to is Behaviour tb)
        {
            tb.Enabled = fb.Enabled;
        }
    }

    static object? Remap(object? value, Dictionary<SceneObject, SceneObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject so:
                // A reference outside the copied tree, such as to the source's parent or a shared
                // template, has no map entry and keeps pointing at the same object.
                return map.TryGetValue(so, out var mapped) ? mapped : so;
            case UiEvent ev:
                return CopyEvent(ev, map);
            // Only elements that are scene objects or typed as object can need remapping, so these
            // arrays are rebuilt item by item.
            case Array array when array.GetType().GetElementType() is { } et && NeedsDeepCopy(et):
                {
                    var copy = Array.CreateInstance(et, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case Array array:
                // A shallow clone: value elements are copied, while reference elements are shared
                // with the source.
                return array.Clone();
            case IList list when value.GetType().IsGenericType:
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            default:
                // Anything else, including a dictionary, is handed over as it is, so a mutable
                // reference type is shared by source and copy.
                return value;
        }
    }

    /// <summary>A copy's event calls the copy's own objects; listeners added in code stay with the original.</summary>
    static UiEvent CopyEvent(UiEvent source, Dictionary<SceneObject, SceneObject> map)
    {
        var copy = (UiEvent)Activator.CreateInstance(source.GetType())!;
        foreach (var b in source.Bindings)
        {
            copy.Bindings.Add(new EventBinding
            {
                Target = (SceneObject?)Remap(b.Target, map),
                Method = b.Method,
                Args = [.. b.Args.Select(a => Remap(a, map))],
            });
        }

        return copy;
    }

    static bool NeedsDeepCopy(Type t) => typeof(SceneObject).IsAssignableFrom(t) || t == typeof(object);
}

/// <summary>Components (and transforms) with state beyond their kept fields copy it themselves.</summary>
public interface ICopyable
{
    void CopyTo(SceneObject target);
}
