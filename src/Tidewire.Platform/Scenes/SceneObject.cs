using System.Numerics;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// What game objects and components share: a lifetime that the engine ends,
/// and the static helpers that game code calls to make and remove objects.
/// </summary>
public abstract class SceneObject
{
    internal bool destroyed;

    /// <summary>True once the object has been destroyed; a destroyed object also tests false.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the reference is set and the object still lives.</summary>
    public static implicit operator bool(SceneObject? o) => o is not null && !o.destroyed;

    public static bool IsAlive(SceneObject? o) => o is not null && !o.destroyed;

    /// <summary>Copies a template (or any live object) into the active scene, where the original stands in the world.</summary>
    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    /// <summary>Copies a template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = Cloner.Clone(template);
        var t = copy.Transform;
        // Placed before it joins the scene (putting it under a live parent does that), so Awake and OnEnable see where it is.
        t.LocalPosition = parent is null ? position : parent.InverseTransformPoint(position);
        t.LocalRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
        t.SetParent(parent, false);
        Engine.Require().Attach(copy);
        return copy;
    }

    /// <summary>Copies a template under a parent, keeping the template's local placement.</summary>
    public static GameObject Instantiate(GameObject template, Transform parent)
    {
        var copy = Cloner.Clone(template);
        copy.Transform.SetParent(parent, false);
        Engine.Require().Attach(copy);
        return copy;
    }

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component)
        where T : Component
    {
        var go = Instantiate(component.GameObject);
        int index = ((List<Component>)component.GameObject.Components).IndexOf(component);
        return (T)go.Components[index];
    }

    /// <summary>Destroys at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }

        var engine = Engine.Current;
        if (engine is null)
        {
            DestroyImmediate(obj);
            return;
        }

        engine.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once: callbacks run now and the object is gone from every query.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                go.DestroyNow();
                break;
            case Transform t:
                t.GameObject.DestroyNow();
                break;
            case Component c:
                c.GameObject.RemoveComponentNow(c);
                break;
        }
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is not null)
        {
            go.Transform.Root.GameObject.KeepAcrossLoads = true;
        }
    }

    public static T? FindObjectOfType<T>()
        where T : class => Engine.Require().FindObjectsOfType<T>(false).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>()
        where T : class => Engine.Require().FindObjectsOfType<T>(false);
}
