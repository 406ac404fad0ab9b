/*
 * Tests the triggers that change fog, light, background and material colours. FogTrigger hands its
 * targets to the controller in the static FogController.instance, which then eases the global
 * RenderSettings, the sun and the camera background a fraction of the way each frame. setFog
 * writes RenderSettings itself, and the material triggers work on a material shared between
 * renderers. Because the fog settings and both instance fields are static, a new Rig sets its own
 * starting fog, and its position in a test matters. Triggers are called directly, and frames are
 * run where easing has to show.
 */
using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using static Tidewire.Game.Tests.Mood.MoodKit;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Mood;

public class FogTests
{
    sealed class Rig
    {
        /// <summary>
        /// Starts with black, thin fog, a black background and a white sun, and gives the trigger
        /// an orange fog and a blue light. All of it is set before the one step at the end, so the
        /// controller starts from these colours and has nothing to ease until a trigger fires.
        /// </summary>
        public Rig(bool useLerp = true)
        {
            Host = NewHost();
            RenderSettings.Fog = true;
            RenderSettings.FogColor = Color.Black;
            RenderSettings.FogDensity = 0.01f;
            var camObject = new GameObject("Main Camera");
            Camera = camObject.AddComponent<RenderCamera>();
            Camera.BackgroundColor = Color.Black;
            var sun = new GameObject("Sun");
            Sun = sun.AddComponent<Light>();
            Sun.Color = Color.White;
            Controller = camObject.AddComponent<FogController>();
            Controller.CameraColor = true;
            Controller.LightColor = true;
            Controller.DirectionalLight = sun;
            Controller.useLerp = useLerp;
            Trigger = new GameObject("fog").AddComponent<FogTrigger>();
            Trigger.color = new Color(1f, 0.5f, 0f, 1f);
            Trigger.density = 0.05f;
            Trigger.FogTime = 1f;
            Trigger.LightColor = new Color(0f, 0f, 1f, 1f);
            Trigger.Light = true;
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public RenderCamera Camera { get; }
        public Light Sun { get; }
        public FogController Controller { get; }
        public FogTrigger Trigger { get; }
    }

    [Fact]
    public void Fog_light_and_background_ease_every_frame_toward_the_triggered_targets()
    {
        var rig = new Rig();
        // The static instance is how a trigger finds the controller; the trigger holds no
        // reference of its own.
        Assert.Same(rig.Controller, FogController.instance);
        rig.Host.RunFrames(10);
        Assert.Equal(Color.Black, RenderSettings.FogColor);

        rig.Trigger.OnTriggerEnter(Enterer());
        rig.Host.Step();

        // One frame at rate 1: a sixtieth of the way.
        Assert.Equal(1f / 60f, RenderSettings.FogColor.R, 5);
        Assert.Equal(0.01f + (0.04f / 60f), RenderSettings.FogDensity, 6);
        Assert.Equal(1f / 60f, rig.Camera.BackgroundColor.R, 5);
        // The sun goes from white to blue, so its red falls toward 0 while the fog's red rises.
        Assert.Equal(1f - (1f / 60f), rig.Sun.Color.R, 5);

        // n frames leave (1 - 1/60)^n of the way to go.
        rig.Host.RunFrames(59);
        // This is about 0.365: after 60 frames the fog's red is near 0.635 and its green, whose
        // target is 0.5, near 0.318. The easing closes in on the target without landing on it, so
        // a rate of 1 does not mean done in a second.
        float left = MathF.Pow(1f - (1f / 60f), 60);
        Assert.Equal(1f - left, RenderSettings.FogColor.R, 4);
        Assert.Equal(0.5f * (1f - left), RenderSettings.FogColor.G, 4);
        Assert.Equal(left, rig.Sun.Color.R, 4);
    }

    [Fact]
    public void A_new_target_mid_glide_turns_the_easing_from_where_it_is()
    {
        var rig = new Rig();
        rig.Trigger.OnTriggerEnter(Enterer());
        rig.Host.RunFrames(30);
        float reached = RenderSettings.FogColor.R;
        // Thirty frames cover 1 - (59/60)^30, about 0.4 of the way, so the next trigger really
        // does arrive in mid-glide.
        Assert.InRange(reached, 0.3f, 0.5f);

        var back = new GameObject("back").AddComponent<FogTrigger>();
        back.color = Color.Black;
        back.density = 0.01f;
        // FogTime is used as a rate, not a duration: 60 times a frame of 1/60 second makes 1, so a
        // larger value is faster.
        back.FogTime = 60f;
        back.OnTriggerEnter(Enterer());
        rig.Host.Step();

        // A rate times frame time of 1 or more lands on the target in one frame.
        Assert.Equal(Color.Black, RenderSettings.FogColor);
        Assert.Equal(0.01f, RenderSettings.FogDensity, 6);
    }

    [Fact]
    public void Rate_zero_freezes_and_without_easing_the_fog_jumps_while_the_background_keeps_the_start_target()
    {
        var rig = new Rig();
        // A rate of 0 makes the step 0 in each frame, so the target is taken but the fog stays
        // where it was.
        rig.Trigger.FogTime = 0f;
        rig.Trigger.OnTriggerEnter(Enterer());
        rig.Host.RunFrames(30);
        Assert.Equal(Color.Black, RenderSettings.FogColor);

        // Building a second rig sets the static fog back to black and thin before the case without
        // easing.
        var still = new Rig(useLerp: false);
        still.Trigger.OnTriggerEnter(Enterer());
        // No frame runs between the trigger and this check, so the jump happens inside the call
        // itself.
        Assert.Equal(still.Trigger.color, RenderSettings.FogColor);
        Assert.Equal(0.05f, RenderSettings.FogDensity, 6);
        still.Host.RunFrames(30);
        // Without easing the trigger changes the fog but gives the background no new target, so it
        // stays black however long the scene runs.
        Assert.Equal(Color.Black, still.Camera.BackgroundColor);
    }

    [Fact]
    public void The_menu_click_also_sets_the_background_target_and_a_trigger_without_controller_does_nothing()
    {
        var rig = new Rig();
        // Only targets are compared, because no frame runs after the click and nothing has eased
        // yet.
        rig.Trigger.OnClick();
        Assert.Equal(rig.Trigger.color, rig.Controller.TargetCameraColor);
        Assert.Equal(rig.Trigger.color, rig.Controller.TargetFogColor);
        Assert.Equal(rig.Trigger.LightColor, rig.Controller.TargetLightColor);

        // With no controller both calls must return without throwing. No frame runs afterwards, so
        // the fog could change only if the trigger wrote to it directly.
        FogController.instance = null;
        RenderSettings.FogColor = Color.Black;
        rig.Trigger.OnTriggerEnter(Enterer());
        rig.Trigger.OnClick();
        Assert.Equal(Color.Black, RenderSettings.FogColor);
    }

    [Fact]
    public void Set_fog_switches_at_once_and_an_easing_controller_pulls_the_colour_back()
    {
        var rig = new Rig();
        var set = new GameObject("set").AddComponent<setFog>();
        set.Fog = true;
        set.Fogmode = FogMode.Linear;
        set.Fogcolor = Color.White;
        // This trigger reacts to an untagged collider, and its mode and colour are in place as
        // soon as the call returns.
        set.OnTriggerEnter(Enterer("Untagged"));
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(Color.White, RenderSettings.FogColor);
        // The controller was not told of the change and still aims at black, so two seconds of
        // easing take most of the white away. A lasting change has to go through the controller's
        // targets.
        rig.Host.RunFrames(120);
        Assert.True(RenderSettings.FogColor.R < 0.2f, $"fog {RenderSettings.FogColor}");
    }

    [Fact]
    public void Material_colour_triggers_glide_a_shared_material_and_record_a_shared_target()
    {
        var rig = new Rig();
        // Both renderers point at this one material, so a glide on it must show on both without a
        // copy being made.
        var shared = new Material { Color = Color.Black };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var glide = new GameObject("glide").AddComponent<Set_Color_Deflault>();
        glide.Need_Change_Material = shared;
        glide.End_Color = Color.White;
        glide.Needtime = 1f;
        glide.OnTriggerEnter(Enterer("Untagged"));
        // Half of the one-second glide, where an ease-out quadratic stands at 0.75; the 31 frames
        // further down take it past its end.
        rig.Host.RunFrames(30);
        Assert.Equal(0.75f, a.SharedMaterial!.Color.R, 1);
        Assert.Equal(a.SharedMaterial.Color, b.SharedMaterial!.Color);
        rig.Host.RunFrames(31);
        Assert.Equal(Color.White, shared.Color);

        var holder = new GameObject("holder").AddComponent<TriggerChangeMatColor>();
        holder.mat = shared;
        var other = new GameObject("other").AddComponent<TriggerChangeMatColor>();
        other.mat = shared;
        other.matcolor = Color.Red;
        rig.Host.Step();
        // Both components start in the same step, and the one created later ends up as the
        // instance.
        Assert.Same(other, TriggerChangeMatColor.instance);
        // Pointing the instance at holder shows where other's trigger writes: into the instance's
        // target, while other's own target keeps the white the material had when it started.
        TriggerChangeMatColor.instance = holder;
        other.OnTriggerEnter(Enterer());
        Assert.Equal(Color.Red, holder.targetMatColor);
        Assert.Equal(Color.White, other.targetMatColor);
        // Stores the target and the speed together; both are read back before a frame can ease the
        // material.
        holder.SetMatColor(Color.Green, 2f);
        Assert.Equal((Color.Green, 2f), (holder.targetMatColor, holder.lerpSpeed));
    }
}
