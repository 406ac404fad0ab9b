using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Rendering;

/// <summary>
/// A component the renderer looks at (camera, light, mesh renderer, post effects):
/// it has an enabled switch and sits in its engine's render world while its
/// object is active, without taking part in the per-frame calls.
/// </summary>
public abstract class RenderComponent : Component, ICopyable
{
    bool enabled = true;
    Engine? registeredIn;

    /// <summary>Position in the render world's list; -1 while not registered.</summary>
    internal int slot = -1;

    /// <summary>Registration order, for stable ordering of cameras with the same depth.</summary>
    internal long order;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Enabled, alive and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>Copies settings to a copy made from a template.</summary>
    public void CopyTo(SceneObject target)
    {
        if (target is RenderComponent r && target.GetType() == GetType())
        {
            r.enabled = enabled;
            CopySettings(r);
        }
    }

    /// <summary>Each kind copies its own settings; the enabled switch is done.</summary>
    protected abstract void CopySettings(RenderComponent target);

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            var engine = GameObject.Owner;
            if (engine is not null && registeredIn is null)
            {
                registeredIn = engine;
                engine.RenderWorld.Add(this);
            }
        }
        else
        {
            Unregister();
        }
    }

    internal override void OnRemoved() => Unregister();

    void Unregister()
    {
        if (registeredIn is not null)
        {
            registeredIn.RenderWorld.Remove(this);
            registeredIn = null;
        }
    }
}
