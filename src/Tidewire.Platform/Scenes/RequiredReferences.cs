using System.Collections.Concurrent;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Scenes;

/// <summary>Finds the [Required] references a scene left unset, as it is switched to.</summary>
static class RequiredReferences
{
    static readonly ConcurrentDictionary<Type, ValueMember[]> Required = new();

    /// <summary>Writes one warning a missing reference: "scene S: object 'A/B': Component.field is not set ...".</summary>
    public static void Warn(IEnumerable<GameObject> roots, string source)
    {
        foreach (var root in roots)
        {
            Walk(root, root.Name, source);
        }
    }

    static void Walk(GameObject go, string path, string source)
    {
        foreach (var c in go.Components)
        {
            foreach (var m in Of(c.GetType()))
            {
                if (Unset(m.Get(c)))
                {
                    Log.Warning($"{source}: object '{path}': {c.GetType().Name}.{m.Name} is not set: the component cannot work without it");
                }
            }
        }

        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject, $"{path}/{child.GameObject.Name}", source);
        }
    }

    /// <summary>Null, or an engine object that was destroyed.</summary>
    public static bool Unset(object? value) => value is null || (value is SceneObject o && !o);

    static ValueMember[] Of(Type type) => Required.GetOrAdd(type, static t =>
        [.. MemberLookup.SceneMembers(t).Values.Where(m => m.CanRead && m.Info.IsDefined(typeof(RequiredAttribute), inherit: true))]);
}
