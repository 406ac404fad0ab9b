/*
 * Tests CameraColor, which glides a material to an end colour when the line enters its trigger and
 * copies the material's colour to the camera background until the end colour is reached. Rig
 * builds the camera, line, material and component and steps once so they start. The tests then
 * call OnTriggerEnter directly with a collider on the line's object, run frames, and compare both
 * colours. The copying and the glide are separate, which is why the background and the material
 * are checked apart.
 */
using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using static Tidewire.Game.Tests.Mood.MoodKit;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Mood;

public class CameraColorTests
{
    sealed class Rig
    {
        public Rig(Color background, Color end)
        {
            Host = NewHost();
            var camObject = new GameObject("Main Camera");
            Camera = camObject.AddComponent<RenderCamera>();
            Camera.BackgroundColor = background;
            Line = StillLine(Song());
            Material = new Material();
            Scenery = [Material, Material];
            Color = new GameObject("colour").AddComponent<CameraColor>();
            // The fields are filled before the step below, so the component has its camera, line
            // and colours when it starts.
            Color.CameraMaterial = Material;
            Color.cameraa = camObject;
            Color.MainLine = Line;
            Color.color2 = end;
            Color.duration = 1f;
            Host.Step();
        }

        public Tidewire.Platform.Hosting.HeadlessHost Host { get; }
        public RenderCamera Camera { get; }
        public Tidewire.Game.Level.MainLine Line { get; }
        public Material Material { get; }
        public Material[] Scenery { get; }
        public CameraColor Color { get; }
    }

    /// <summary>
    /// Compares red, green and blue one by one against the tolerance; alpha is left out.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance, $"{actual} is not near {expected}");
    }

    [Fact]
    public void The_background_follows_the_material_glide_ease_out_and_stops_at_the_end_colour()
    {
        var rig = new Rig(Color.Black, Color.White);
        // The rig gives the material no colour, yet after one step it matches the camera's
        // background, which is where the glide will start.
        Assert.Equal(Color.Black, rig.Material.Color);

        // Only the line's own object starts the glide.
        rig.Color.OnTriggerEnter(Enterer());
        rig.Host.RunFrames(10);
        Near(Color.Black, rig.Camera.BackgroundColor);

        rig.Color.OnTriggerEnter(rig.Line.GameObject.AddComponent<Tidewire.Platform.Physics.BoxCollider>());
        // At 60 frames a second 30 frames are half of the one-second glide, with one more for it
        // to begin. Ease-out quadratic gives 1 - (1 - 0.5)^2 = 0.75.
        rig.Host.RunFrames(31);

        // Half way through an ease-out quadratic glide the colour is three quarters there.
        Near(new Color(0.75f, 0.75f, 0.75f), rig.Material.Color, 0.03f);
        // The tolerance leaves room for the background being a frame behind: near the middle a
        // frame moves the colour by about 0.017.
        Near(rig.Material.Color, rig.Camera.BackgroundColor, 0.03f);
        // That makes 71 frames in total, past the 60 of the glide, so the end colour can be
        // compared exactly.
        rig.Host.RunFrames(40);
        Assert.Equal(Color.White, rig.Camera.BackgroundColor);

        // Once it has copied the end colour it no longer copies: another writer keeps the background.
        rig.Camera.BackgroundColor = Color.Red;
        rig.Host.RunFrames(5);
        Assert.Equal(Color.Red, rig.Camera.BackgroundColor);
    }

    [Fact]
    public void A_background_already_at_the_end_colour_is_never_copied_and_only_the_material_glides()
    {
        var rig = new Rig(Color.Blue, Color.Blue);
        rig.Material.Color = Color.Green;
        // Painted after the rig's first step, when the background already equalled the end colour.
        // A later copy from the material would replace the red and be noticed.
        rig.Camera.BackgroundColor = Color.Red;
        rig.Color.OnTriggerEnter(rig.Line.GameObject.AddComponent<Tidewire.Platform.Physics.BoxCollider>());
        rig.Host.RunFrames(90);
        Assert.Equal(Color.Red, rig.Camera.BackgroundColor);
        Assert.Equal(Color.Blue, rig.Material.Color);
    }

    [Fact]
    public void A_second_entry_restarts_the_glide_from_the_colour_reached()
    {
        var rig = new Rig(Color.Black, Color.White);
        var lineCollider = rig.Line.GameObject.AddComponent<Tidewire.Platform.Physics.BoxCollider>();
        rig.Color.OnTriggerEnter(lineCollider);
        rig.Host.RunFrames(31);
        float reached = rig.Material.Color.R;
        // The glide starts over from the present colour with its full duration. If 0.75 was
        // reached, half a second later the value is 0.75 + 0.25 * 0.75 = 0.9375.
        rig.Color.OnTriggerEnter(lineCollider);
        rig.Host.RunFrames(31);

        // A fresh one-second glide: three quarters of the remaining way after half of it.
        Assert.Equal(reached + ((1f - reached) * 0.75f), rig.Material.Color.R, 0.03f);
        rig.Host.RunFrames(40);
        Assert.Equal(Color.White, rig.Material.Color);
    }
}
