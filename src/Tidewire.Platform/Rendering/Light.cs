using System.Numerics;

namespace Tidewire.Platform.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>A light. The renderer uses one directional light, shining along the object's forward axis.</summary>
public sealed class Light : RenderComponent
{
    protected override void CopySettings(RenderComponent target)
    {
        var l = (Light)target;
        l.Type = Type;
        l.Color = Color;
        l.Intensity = Intensity;
    }

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.956f, 0.839f, 1f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled directional light; null when the scene has none.</summary>
    public static Light? Main
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
            {
                return null;
            }

            foreach (var l in engine.RenderWorld.Lights)
            {
                if (l.Type == LightType.Directional && l.IsActiveAndEnabled)
                {
                    return l;
                }
            }

            return null;
        }
    }
}
