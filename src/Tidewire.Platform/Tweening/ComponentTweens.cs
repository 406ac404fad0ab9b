using System.Numerics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tweening;

/// <summary>
/// Tweens of the colours, alphas and fill amounts game code glides most: UI graphics,
/// alpha groups, images, materials, lights and camera backgrounds. Each tween's
/// target is the thing it changes, so <see cref="Tween.Kill(object, bool)"/> finds it.
/// </summary>
public static class ComponentTweens
{
    public static Tween DoColor(this Graphic g, Color endValue, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    /// <summary>Glides the alpha of a graphic (an image or a text), keeping its colour.</summary>
    public static Tween DoFade(this Graphic g, float endAlpha, float duration) =>
        Tween.ToAlpha(() => g.Color, c => g.Color = c, endAlpha, duration).SetTarget(g);

    /// <summary>Glides a group's opacity (and so that of everything under it).</summary>
    public static Tween DoFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    public static Tween DoFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, endValue, duration).SetTarget(image);

    public static Tween DoAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, endValue, duration).SetTarget(rect);

    /// <summary>Glides a material's main colour (every object sharing the material follows).</summary>
    public static Tween DoColor(this Material m, Color endValue, float duration) =>
        Tween.To(() => m.Color, c => m.Color = c, endValue, duration).SetTarget(m);

    /// <summary>Glides a named colour of a material ("_EmissionColor").</summary>
    public static Tween DoColor(this Material m, Color endValue, string property, float duration) =>
        Tween.To(() => m.GetColor(property), c => m.SetColor(property, c), endValue, duration).SetTarget(m);

    public static Tween DoFade(this Material m, float endAlpha, float duration) =>
        Tween.ToAlpha(() => m.Color, c => m.Color = c, endAlpha, duration).SetTarget(m);

    public static Tween DoColor(this Light light, Color endValue, float duration) =>
        Tween.To(() => light.Color, c => light.Color = c, endValue, duration).SetTarget(light);

    public static Tween DoBackgroundColor(this Camera camera, Color endValue, float duration) =>
        Tween.To(() => camera.BackgroundColor, c => camera.BackgroundColor = c, endValue, duration).SetTarget(camera);
}
