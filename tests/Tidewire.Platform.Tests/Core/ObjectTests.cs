/*
 * Covers scene objects and input: copying, world placement, searching, joining and leaving the
 * scene, and pointer and key state by frame. The object tests create an Engine before any
 * GameObject, since new objects belong to the current engine. Detached objects stay outside the
 * scene, without Awake, until they are copied or put under a live parent. Input is queued or
 * scripted first and becomes visible when a frame begins, so the order of those calls is part of
 * what is tested.
 */
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Pointer = Tidewire.Platform.Input.Input;

namespace Tidewire.Platform.Tests.Core;

public class ObjectTests
{
    sealed class Holder : Behaviour
    {
        public GameObject? Other;
        public Holder? Self;
        public List<GameObject> Items = [];
        public float Speed = 1;
        public int Awakes;
        /// <summary>
        /// Private and unmarked, so a copy does not receive it and starts from the initializer's 7.
        /// </summary>
        float hidden = 7;

        public float Hidden => hidden;

        public void SetHidden(float v) => hidden = v;

        public override void Awake() => Awakes++;
    }

    [Fact]
    public void Instantiate_copies_kept_fields_and_moves_internal_references_to_the_copy()
    {
        _ = new Engine();
        var outside = new GameObject("outside");
        // Detached, so the template is not live: its Holder doesn't awake, and a search by name
        // doesn't return it.
        var template = GameObject.CreateDetached("tpl");
        var child = GameObject.CreateDetached("child");
        child.Transform.SetParent(template.Transform, false);
        var h = template.AddComponent<Holder>();
        h.Other = child;
        h.Self = h;
        // One item lies inside the template and one outside, to show that only internal references
        // are redirected.
        h.Items = [child, outside];
        h.Speed = 3;
        h.SetHidden(9);
        Assert.Equal(0, h.Awakes);

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(1, ch.Awakes);
        Assert.Equal(3, ch.Speed);
        // The template holds 9 by now; 7 shows that the copy was built anew and the unkept field
        // left alone.
        Assert.Equal(7, ch.Hidden);
        Assert.Same(copy.Transform.Find("child")!.GameObject, ch.Other);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Items[1]);
        // The copy needs a list of its own, or adding an item to one object would change the
        // other.
        Assert.NotSame(h.Items, ch.Items);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The copy keeps the template's name, and the detached template of the same name is not
        // what Find returns.
        Assert.Same(copy, GameObject.Find("tpl"));
    }

    sealed class PlacementProbe : Behaviour
    {
        /// <summary>
        /// Recorded during Awake, because a check after Instantiate would also pass if the
        /// placement were corrected only afterwards.
        /// </summary>
        public Vector3 AwakeAt;
        public Quaternion AwakeRotation;

        public override void Awake()
        {
            AwakeAt = Transform.Position;
            AwakeRotation = Transform.Rotation;
        }
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_copy_under_a_parent_stands_at_the_asked_world_placement_already_in_awake()
    {
        _ = new Engine();
        var parent = new GameObject("parent").Transform;
        // The parent is moved, turned and scaled, so mistaking the requested world placement for a
        // local one would give a clearly different result.
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var template = GameObject.CreateDetached("fx");
        // The template's own offset must be replaced by the requested position, not added to it.
        template.Transform.LocalPosition = new Vector3(5, 5, 5);
        template.AddComponent<PlacementProbe>();
        var at = new Vector3(1, 2, 3);
        var rotation = Euler.ToQuaternion(0, 45, 0);

        var copy = SceneObject.Instantiate(template, at, rotation, parent);

        var probe = copy.GetComponent<PlacementProbe>()!;
        Assert.Same(parent, copy.Transform.Parent);
        Near(at, probe.AwakeAt);
        Near(at, copy.Transform.Position);
        // Compares the angle between the rotations, because q and -q are different quaternions for
        // the same rotation.
        Assert.True(Euler.Angle(rotation, probe.AwakeRotation) < 0.05f);
        Assert.True(Euler.Angle(rotation, copy.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void A_copy_of_a_child_object_stands_where_the_child_stands_in_the_world()
    {
        _ = new Engine();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        var copy = SceneObject.Instantiate(child.GameObject);

        Assert.Null(copy.Transform.Parent);
        // The 90 degree turn about Y takes the local (0, 0, 1) to (1, 0, 0), and the parent's (10,
        // 0, 0) is added. The copy has no parent, so it must carry this world placement itself.
        Near(new Vector3(11, 0, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_objects()
    {
        _ = new Engine();
        var a = new GameObject("MainLine") { Tag = "line" };
        a.AddComponent<Holder>();
        var b = new GameObject("Other") { Tag = "line" };
        Assert.Same(a, GameObject.Find("MainLine"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("line").Length);
        b.SetActive(false);
        Assert.Single(GameObject.FindGameObjectsWithTag("line"));
        // Only a has a Holder, so this single result does not depend on b being inactive.
        Assert.Single(SceneObject.FindObjectsOfType<Holder>());
        a.SetActive(false);
        Assert.Null(GameObject.Find("MainLine"));
        Assert.Null(SceneObject.FindObjectOfType<Holder>());
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        _ = new Engine();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var h = leaf.AddComponent<Holder>();
        Assert.Same(h, root.GetComponentInChildren<Holder>());
        // The search upward begins at the object itself: the Holder is on leaf, not on one of its
        // parents.
        Assert.Same(h, leaf.GetComponentInParent<Holder>());
        Assert.Null(root.GetComponentInParent<Holder>());
        mid.SetActive(false);
        // The leaf was not switched off itself; its inactive parent is enough to hide it from the
        // default search.
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.Same(h, root.GetComponentInChildren<Holder>(includeInactive: true));
    }

    [Fact]
    public void A_detached_object_put_under_a_live_parent_joins_the_scene()
    {
        _ = new Engine();
        var parent = new GameObject("parent");
        var child = GameObject.CreateDetached("child");
        var h = child.AddComponent<Holder>();
        Assert.Equal(0, h.Awakes);
        child.Transform.SetParent(parent.Transform, false);
        Assert.True(child.ActiveInHierarchy);
        // Joining the scene runs the Awake held back at AddComponent, and runs it once, within
        // SetParent.
        Assert.Equal(1, h.Awakes);
        Assert.Same(child, GameObject.Find("child"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_clear()
    {
        var engine = new Engine();
        var keep = new GameObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        var gone = new GameObject("gone");
        engine.DestroySceneObjects();
        Assert.True(keep);
        // The variable still holds a reference; the object's conversion to bool is what tells that
        // it was destroyed.
        Assert.False(gone);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_not_lost()
    {
        var input = new InputState();
        // Both changes are queued before one BeginFrame. The first frame shows the press, the
        // second the release, and the third neither, so code polling once per frame sees both.
        input.QueuePointer(true);
        input.QueuePointer(false);
        input.QueueKey(KeyCode.UpArrow, true);
        input.QueueKey(KeyCode.UpArrow, false);
        input.BeginFrame();
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.True(input.GetKeyDown(KeyCode.UpArrow));
        input.BeginFrame();
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.True(input.GetKeyUp(KeyCode.UpArrow));
        Assert.False(input.GetKey(KeyCode.UpArrow));
        input.BeginFrame();
        Assert.False(input.PointerUp);
    }

    [Fact]
    public void A_script_moves_the_pointer_and_drives_the_motion_axes_for_one_frame()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine)
        {
            Script = new ScriptedInput(
            [
                new ScriptedEvent { Frame = 2, MoveOnly = true, Position = new Vector2(100, 50), Motion = new Vector2(3, -1) },
                new ScriptedEvent { Frame = 3, Position = new Vector2(120, 40) },
            ]),
        };
        // Frames count from 1, so this step comes before the first scripted event and the axis is
        // still 0.
        host.Step();
        Assert.Equal(0f, Pointer.GetAxis("Mouse X"));
        host.Step();
        Assert.Equal(3f, Pointer.GetAxis("Mouse X"));
        Assert.Equal(-1f, Pointer.GetAxis("Mouse Y"));
        Assert.Equal(new Vector3(100, 50, 0), Pointer.MousePosition);
        // MoveOnly moves the pointer without pressing it.
        Assert.False(Pointer.GetMouseButton(0));
        host.Step();
        // Motion lasts one frame. The pointer moves from (100, 50) to (120, 40) here, yet the axis
        // is 0, so it follows the event's Motion and not the change in position.
        Assert.Equal(0f, Pointer.GetAxis("Mouse X"));
        Assert.True(Pointer.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(120, 40, 0), Pointer.MousePosition);
    }
}
