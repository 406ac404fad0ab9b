/*
 * Checks the tween shortcuts on components and materials: fades, fill amounts and colours. Each
 * test makes a host with 0.1 s frames first, since the tweens run on its engine, then starts
 * tweens and runs enough frames to reach the middle or the end. Timing and easing themselves are
 * covered in TweenTests.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.Tweening;

public class ComponentTweenTests
{
    static HeadlessHost Make() => new(new Engine(), 0.1);

    [Fact]
    public void Result_panel_glides_fill_alpha_and_colour()
    {
        var host = Make();
        var panel = new GameObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var bar = new GameObject("bar").AddComponent<Image>();
        bar.FillAmount = 0f;
        var crown = new GameObject("crown").AddComponent<Image>();
        crown.Color = new Color(1f, 0.8f, 0.2f, 0f);
        var label = new GameObject("label").AddComponent<Text>();

        group.DoFade(1f, 1f);
        bar.DoFillAmount(0.64f, 2f);
        crown.DoFade(1f, 3f);
        label.DoColor(Color.Red, 2f);
        // 30 frames are 3 s, the length of the longest tween here; the shorter ones have to hold
        // their end values until then.
        host.RunFrames(30);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.64f, bar.FillAmount, 5);
        // The fade changed the alpha and left the other three channels alone.
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), crown.Color);
        Assert.Equal(Color.Red, label.Color);
    }

    [Fact]
    public void Material_colour_glides_and_can_be_killed_by_the_material()
    {
        var host = Make();
        var m = new Material { Color = Color.Black };
        m.DoColor(Color.White, 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(0.5f, m.Color.R, 4);
        // The material itself is the target the tween is registered under, and Kill returns how
        // many it stopped. The colour then stays where it was, halfway.
        Assert.Equal(1, Tween.Kill(m));
        host.RunFrames(5);
        Assert.Equal(0.5f, m.Color.R, 4);

        m.DoFade(0f, 0.5f);
        host.RunFrames(5);
        Assert.Equal(0f, m.Color.A);
        // Fading a material also touches alpha alone, so green keeps the 0.5 left by the killed
        // tween.
        Assert.Equal(0.5f, m.Color.G, 4);
    }

    [Fact]
    public void Camera_background_and_light_colour_glide()
    {
        var host = Make();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        cam.DoBackgroundColor(Color.Blue, 0.5f);
        sun.DoColor(Color.Green, 0.5f);
        host.RunFrames(5);
        Assert.Equal(Color.Blue, cam.BackgroundColor);
        Assert.Equal(Color.Green, sun.Color);
    }

    [Fact]
    public void A_destroyed_image_ends_its_fade_quietly()
    {
        var host = Make();
        var img = new GameObject("toast").AddComponent<Image>();
        bool done = false;
        var t = img.DoFade(0f, 1f).OnComplete(() => done = true);
        host.RunFrames(2);
        // Destroying the object after 0.2 s ends the tween without running OnComplete, even though
        // the frames that follow go past its full duration.
        SceneObject.Destroy(img.GameObject);
        host.RunFrames(10);
        Assert.False(t.IsActive);
        Assert.False(done);
    }
}
