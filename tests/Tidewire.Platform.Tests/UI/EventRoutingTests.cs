/*
 * Checks how pointer and key input is routed to controls: which object under the pointer takes a
 * press, and what then counts as a click, drag, hover, selection or submit. A test places controls
 * in its own UiFixture, queues input and runs frames, in which the current event system finds the
 * target and calls its handlers; listeners and two small probe behaviours record what arrived.
 * Tests that concern hit testing or canvas groups alone ask EventSystem, CanvasGroup or UiDrawList
 * directly, without input. The screen is 1920×1080 throughout, so the centre is (960, 540) and one
 * canvas unit is one pixel.
 */
using System.Numerics;
using Tidewire.Platform.Input;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class EventRoutingTests
{
    [Fact]
    public void TheTopMostControlTakesTheClick()
    {
        var f = new UiFixture(1920, 1080);
        var back = f.Control<Button>("back", Vector2.Zero, new Vector2(400, 400));
        // Created after the back button under the same parent, so it is the later sibling and lies
        // on top where the two overlap.
        var front = f.Control<Button>("front", Vector2.Zero, new Vector2(100, 100));
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);

        f.Tap(new Vector2(960, 540));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // Outside the front button but inside the back one.
        f.Tap(new Vector2(960 + 150, 540));
        Assert.Equal((1, 1), (backClicks, frontClicks));

        // A later sibling draws over an earlier one: moving the back button last puts it on top.
        back.Transform.SetAsLastSibling();
        f.Tap(new Vector2(960, 540));
        Assert.Equal((2, 1), (backClicks, frontClicks));
    }

    [Fact]
    public void HigherSortingOrderCanvasWinsWhateverTheOrderOfCreation()
    {
        var f = new UiFixture(1920, 1080);
        // This canvas is created after the fixture's, so creation order alone would favour it. Its
        // order of 5 against 10 puts it underneath, which is why its button feeds onLower.
        var top = RectTransform.Create("TopCanvas").GameObject.AddComponent<Canvas>();
        top.SortingOrder = 5;
        f.Canvas.SortingOrder = 10;
        int onTop = 0, onLower = 0;
        f.Control<Button>("in-first", Vector2.Zero, new Vector2(100, 100)).OnClick.AddListener(() => onTop++);
        f.Control<Button>("in-second", Vector2.Zero, new Vector2(100, 100), top.Transform).OnClick.AddListener(() => onLower++);

        f.Tap(new Vector2(960, 540));
        Assert.Equal((1, 0), (onTop, onLower));
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameControl()
    {
        var f = new UiFixture(1920, 1080);
        var a = f.Control<Button>("a", new Vector2(-300, 0), new Vector2(100, 100));
        var b = f.Control<Button>("b", new Vector2(300, 0), new Vector2(100, 100));
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        b.OnClick.AddListener(() => clicks++);

        // The first gesture goes down on one button and up on the other, the second goes down on a
        // button and up on empty screen. Neither may click, and neither may leave a press behind
        // that spoils the full tap below.
        f.Tap(UiFixture.CenterOf(a), UiFixture.CenterOf(b));
        f.Tap(UiFixture.CenterOf(b), new Vector2(10, 10));
        Assert.Equal(0, clicks);

        f.Tap(UiFixture.CenterOf(b));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressedStateLastsWhileHeldAndTintsTheGraphic()
    {
        var f = new UiFixture(1920, 1080);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        f.PointAt(UiFixture.CenterOf(b));
        f.Engine.Input.QueuePointer(true);
        // Several frames pass without a release, so the pressed state has to last beyond the frame
        // in which the press arrived.
        f.Frames(3);
        Assert.True(b.IsPressed);
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        // Reads the colour from the draw list, so the tint must reach what is drawn and not just
        // be stored on the button.
        var item = UiDrawList.Collect(f.Engine).Single(i => i.Graphic.GameObject == b.GameObject);
        Assert.Equal(b.Colors.PressedColor.R, item.Color.R, 3);

        f.Engine.Input.QueuePointer(false);
        f.Frames();
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void NonInteractableButtonDoesNotClick()
    {
        var f = new UiFixture(1920, 1080);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        f.Tap(UiFixture.CenterOf(b));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void PressingSelectsAndPressingElsewhereClearsTheSelection()
    {
        var f = new UiFixture(1920, 1080);
        // Fills the whole screen as a backdrop, so a press that hits nothing above it selects this
        // object.
        var tapArea = f.Control<Selectable>("TapArea", Vector2.Zero, new Vector2(1920, 1080));
        tapArea.TargetGraphic!.Color = Color.Clear;
        var exit = f.Control<Button>("Exit", new Vector2(800, 400), new Vector2(100, 100));

        f.Tap(new Vector2(200, 200));
        Assert.Equal(tapArea.GameObject, f.Events.CurrentSelectedGameObject);

        f.Tap(UiFixture.CenterOf(exit));
        Assert.Equal("Exit", f.Events.CurrentSelectedGameObject?.Name);

        // A plain image (no selectable) clears the selection.
        var plain = f.Element("plain", null, new Vector2(-800, 400), new Vector2(100, 100));
        plain.GameObject.AddComponent<Image>();
        f.Tap(plain.ScreenRect.Center);
        Assert.Null(f.Events.CurrentSelectedGameObject);

        // The selection is visible to behaviours in the frame of the press.
        var probe = new Tidewire.Platform.Scenes.GameObject("probe").AddComponent<SelectionProbe>();
        f.PointAt(new Vector2(300, 300));
        f.Engine.Input.QueuePointer(true);
        f.Frames();
        Assert.Equal("TapArea", probe.SeenOnPress);
    }

    sealed class SelectionProbe : Tidewire.Platform.Scenes.Behaviour
    {
        /// <summary>
        /// Stays null until a press is seen, and is null as well if nothing was selected at that
        /// moment.
        /// </summary>
        public string? SeenOnPress;

        public override void Update()
        {
            // Within this namespace a bare Input means the namespace Tidewire.Platform.Input,
            // since enclosing namespaces are searched before the using lines; the class therefore
            // needs the doubled name.
            if (Input.Input.GetMouseButtonDown(0))
            {
                SeenOnPress = EventSystem.Current?.CurrentSelectedGameObject?.Name;
            }
        }
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void SubmitKeysPressTheSelectedControl(KeyCode key)
    {
        var f = new UiFixture(1920, 1080);
        var button = f.Control<Button>("b", new Vector2(-300, 0), new Vector2(100, 100));
        var toggle = f.Control<Toggle>("t", new Vector2(300, 0), new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Nothing is selected yet, so the key has no target and the button must stay quiet.
        f.Key(key);
        Assert.Equal(0, clicks);

        f.Events.SetSelectedGameObject(button.GameObject);
        f.Key(key);
        Assert.Equal(1, clicks);

        // Each submit flips the toggle, on and then off, and the click count stays at 1 because
        // the button is no longer selected.
        f.Events.SetSelectedGameObject(toggle.GameObject);
        f.Key(key);
        Assert.True(toggle.IsOn);
        f.Key(key);
        Assert.False(toggle.IsOn);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasGroupBlocksRaycastsAndInteraction()
    {
        var f = new UiFixture(1920, 1080);
        var back = f.Control<Button>("back", Vector2.Zero, new Vector2(400, 400));
        var panel = f.Element("panel", null, Vector2.Zero, new Vector2(200, 200));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var front = f.Control<Button>("front", Vector2.Zero, new Vector2(100, 100), panel);
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);

        // With raycasts let through, the front button inside the panel is not hit at all and the
        // click lands on the back button.
        group.BlocksRaycasts = false;
        f.Tap(new Vector2(960, 540));
        Assert.Equal((1, 0), (backClicks, frontClicks));

        group.BlocksRaycasts = true;
        // The front button still takes the hit but does not act on it. The back button gets
        // nothing either, so a locked panel shields what is behind it and both counts stay as they
        // were.
        group.Interactable = false;
        f.Tap(new Vector2(960, 540));
        Assert.Equal((1, 0), (backClicks, frontClicks));
        // The button's own flag was never changed; IsInteractable also takes the groups above it
        // into account.
        Assert.False(front.IsInteractable());

        group.Interactable = true;
        f.Tap(new Vector2(960, 540));
        Assert.Equal((1, 1), (backClicks, frontClicks));
    }

    /// <summary>
    /// The first three values set the outer group's two flags and whether the inner group ignores
    /// its parents; the last two are what the leaf should see. In the last row both outer flags are
    /// off, yet the leaf sees true twice, because the search ends at the inner group, whose own
    /// flags are on.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, true)]
    [InlineData(false, true, false, false, true)]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, false, true, true, true)]
    public void CanvasGroupLocksReachDownUntilAGroupIgnoresItsParents(bool interactable, bool blocks, bool innerIgnores, bool interactableBelow, bool blocksBelow)
    {
        var f = new UiFixture(1920, 1080);
        var outer = f.Element("outer", null, Vector2.Zero, new Vector2(200, 200));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Interactable = interactable;
        outerGroup.BlocksRaycasts = blocks;
        var inner = f.Element("inner", outer, Vector2.Zero, new Vector2(100, 100));
        inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = innerIgnores;
        // The leaf has no group itself, so both answers have to come from its ancestors.
        var leaf = f.Element("leaf", inner, Vector2.Zero, new Vector2(50, 50));
        Assert.Equal(interactableBelow, CanvasGroup.InteractableAt(leaf));
        Assert.Equal(blocksBelow, CanvasGroup.BlocksRaycastsAt(leaf));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var f = new UiFixture(1920, 1080);
        var outer = f.Element("outer", null, Vector2.Zero, new Vector2(200, 200));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Element("inner", outer, Vector2.Zero, new Vector2(100, 100));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);

        var item = UiDrawList.Collect(f.Engine).Single(i => i.Graphic == image);
        // The drawn alpha is 0.5 × 0.5 × 0.8 = 0.2. GroupAlpha leaves out the image's own 0.8 and
        // is 0.25. The inner group counts although it sits on the same object as the image.
        Assert.Equal(0.2f, item.Color.A, 4);
        Assert.Equal(0.25f, image.GroupAlpha, 4);

        // Cuts off the outer group's 0.5, leaving 0.5 × 0.8 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, UiDrawList.Collect(f.Engine).Single(i => i.Graphic == image).Color.A, 4);
    }

    [Fact]
    public void TransparentTapAreaStillTakesThePointerButRaycastTargetOffDoesNot()
    {
        var f = new UiFixture(1920, 1080);
        var area = f.Control<Button>("area", Vector2.Zero, new Vector2(1920, 1080));
        area.TargetGraphic!.Color = Color.Clear;
        // Alpha plays no part in hit testing, so the invisible area is still found; RaycastTarget
        // is the switch that removes it.
        Assert.Equal(area.GameObject, EventSystem.RaycastAll(new Vector2(5, 5)).Single());
        area.TargetGraphic.RaycastTarget = false;
        Assert.Empty(EventSystem.RaycastAll(new Vector2(5, 5)));
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsAreNotHit()
    {
        var f = new UiFixture(1920, 1080);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        b.TargetGraphic!.Enabled = false;
        Assert.Empty(EventSystem.RaycastAll(new Vector2(960, 540)));
        // The graphic is enabled again first, so the second empty result can only come from the
        // inactive object.
        b.TargetGraphic.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.Empty(EventSystem.RaycastAll(new Vector2(960, 540)));
    }

    [Fact]
    public void AFailingListenerIsLoggedAndOthersStillRun()
    {
        var f = new UiFixture(1920, 1080);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        int after = 0;
        var errors = new List<string>();
        f.Engine.LogReceived += e => errors.Add(e.Message);
        // The failing listener is registered first, so the counting one runs only if the exception
        // is caught for each listener and not for the whole event.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        f.Tap(UiFixture.CenterOf(b));
        Assert.Equal(1, after);
        Assert.Contains(errors, m => m.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the order of the drag callbacks and adds up their deltas, so a test can compare the
    /// reported motion with the path of the pointer.
    /// </summary>
    sealed class DragProbe : Tidewire.Platform.Scenes.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Seen = [];
        public Vector2 Moved;

        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            Seen.Add("drag");
            Moved += e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
    }

    [Fact]
    public void DragsStartPastTheThresholdAndReportTheirMotion()
    {
        var f = new UiFixture(1920, 1080);
        var probe = f.Control<DragProbe>("drag", Vector2.Zero, new Vector2(400, 400));
        var start = new Vector2(960, 540);
        f.PointAt(start);
        f.Engine.Input.QueuePointer(true);
        f.Frames();
        // Six pixels is still within the threshold, so no drag has begun.
        f.PointAt(start + new Vector2(6, 0));
        f.Frames();
        Assert.Empty(probe.Seen);

        // Passing the threshold brings begin and the first drag in the same frame.
        f.PointAt(start + new Vector2(30, 10));
        f.Frames();
        f.PointAt(start + new Vector2(50, 10));
        f.Frames();
        f.Engine.Input.QueuePointer(false);
        f.Frames();
        Assert.Equal(["begin", "drag", "drag", "end"], probe.Seen);
        // The deltas are (24, 10) and (20, 0), each measured from the pointer's previous position.
        // The 6 pixels moved before the drag began are not made up for, so x comes to 50 - 6 = 44.
        Assert.Equal(new Vector2(44, 10), probe.Moved);
    }

    [Fact]
    public void HoverHighlightsAndLeavingClearsIt()
    {
        var f = new UiFixture(1920, 1080);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        f.PointAt(UiFixture.CenterOf(b));
        f.Frames();
        Assert.True(b.IsHighlighted);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        f.PointAt(new Vector2(5, 5));
        f.Frames();
        Assert.False(b.IsHighlighted);
        Assert.Equal(SelectionState.Normal, b.CurrentState);
    }

    [Fact]
    public void TheEventSystemEnabledLastIsCurrentAndOnlyItRoutes()
    {
        var f = new UiFixture(1920, 1080);
        // Adding the component enables it, which makes it current at once, without a frame.
        var second = new Tidewire.Platform.Scenes.GameObject("second").AddComponent<EventSystem>();
        Assert.Same(second, EventSystem.Current);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Tap(UiFixture.CenterOf(b));
        // One click, not two: the fixture's event system is still enabled but does not route the
        // tap a second time.
        Assert.Equal(1, clicks);

        // Switching the second one off hands the role back to the fixture's event system, which
        // then routes again.
        second.GameObject.SetActive(false);
        Assert.Same(f.Events, EventSystem.Current);
        f.Tap(UiFixture.CenterOf(b));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ADestroyedSelectionReadsAsNothingSelected()
    {
        var f = new UiFixture(1920, 1080);
        var b = f.Control<Button>("b", Vector2.Zero, new Vector2(100, 100));
        var logged = new List<string>();
        // Subscribed before the object is destroyed, so the final check covers messages from the
        // destruction as well as from the key press.
        f.Engine.LogReceived += e => logged.Add(e.Message);
        f.Events.SetSelectedGameObject(b.GameObject);
        Tidewire.Platform.Scenes.SceneObject.Destroy(b.GameObject);
        f.Frames();
        // Assert.Null compares references, so the property must return a real null and not a
        // destroyed object that merely counts as one.
        Assert.Null(f.Events.CurrentSelectedGameObject);

        // Submitting with nothing selected is quiet.
        f.Key(KeyCode.Return);
        Assert.Empty(logged);
    }
}
