using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>How a canvas turns its reference resolution into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the screen, blending the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/> (geometrically).</summary>
    ScaleWithScreenSize,

    /// <summary>Scales by the smaller of the width and height ratios, so the whole reference area fits.</summary>
    ShrinkToFit,
}

/// <summary>
/// A screen-space overlay canvas: the root of a UI tree, drawn over the scene in order of
/// <see cref="SortingOrder"/> (then the order the canvases were enabled). Its rect covers the
/// screen; with the default scaling a 1920×1080 design keeps its proportions on any screen:
/// scale = exp(lerp(ln(w/1920), ln(h/1080), 0.5)), so at 1280×720 one unit is 2/3 pixel and the
/// canvas is 1920×1080 units. World positions under the canvas are screen pixels, origin bottom-left.
/// A canvas inside another canvas is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>; the scale in use otherwise.</summary>
    public float ScaleFactor { get; set; } = 1f;

    long enableSerial;
    static long serialCounter;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs a rect transform");

    /// <summary>True when no canvas above this one owns it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The top canvas this one belongs to.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    internal long EnableSerial => enableSerial;

    public override void OnEnable()
    {
        enableSerial = ++serialCounter;
        var reg = Engine.Require().Ui;
        if (!reg.Canvases.Contains(this))
        {
            reg.Canvases.Add(this);
        }

        FitToScreen();
    }

    public override void OnDisable() => UiRegistry.Current?.Canvases.Remove(this);

    /// <summary>The scale the canvas uses for a screen of this size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        }

        float rw = screenWidth / ReferenceResolution.X;
        float rh = screenHeight / ReferenceResolution.Y;
        if (ScaleMode == CanvasScaleMode.ShrinkToFit)
        {
            return MathF.Min(rw, rh);
        }

        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Exp(((1 - m) * MathF.Log(rw)) + (m * MathF.Log(rh)));
    }

    /// <summary>Covers the screen: centred, scaled, sized in canvas units.</summary>
    internal void FitToScreen()
    {
        if (!IsRootCanvas || Transform is not RectTransform rt)
        {
            return;
        }

        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float s = ComputeScale(w, h);
        if (ScaleMode != CanvasScaleMode.ConstantPixelSize)
        {
            ScaleFactor = s;
        }

        var center = new Vector3(w / 2f, h / 2f, 0f);
        if (rt.Position != center)
        {
            rt.Position = center;
        }

        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / parentScale.X, s / parentScale.Y, 1f);
        if (rt.LocalScale != scale)
        {
            rt.LocalScale = scale;
        }

        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }

        rt.Reconcile();
        rt.SetAll(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), rt.AnchoredPosition, new Vector2(w / s, h / s));
    }

    /// <summary>Lays out every canvas of the running engine now (the event system and the painter do it each frame).</summary>
    public static void ForceUpdateCanvases()
    {
        if (Engine.Current is { } e)
        {
            UiLayout.Run(e);
        }
    }
}
