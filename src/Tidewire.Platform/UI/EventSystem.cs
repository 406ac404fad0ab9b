using System.Numerics;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// Routes the pointer and the submit keys to UI controls, once per frame, before other
/// behaviours' Update (it runs at execution order -1000), after laying out the canvases.
/// A press goes to the top-most raycast-target graphic under the pointer (higher sorting order,
/// then later sibling, wins) and from there up to the nearest handler; a click is reported only
/// when the release happens over the object that took the press; a drag starts once the pointer
/// moves 10 pixels (at once for controls that ask, such as sliders) and cancels the click.
/// Pressing selects the selectable under the pointer, or clears the selection; Return or Space
/// submits the selected object (a button clicks, a toggle flips). The current event system is
/// the one enabled last.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    /// <summary>Selected when the event system starts.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    readonly PointerEventData pointer = new();
    readonly List<GameObject> hovered = [];

    // Kept between frames so the per-frame pointer pass allocates nothing.
    readonly List<UiDrawItem> drawBuffer = [];
    readonly List<GameObject> hoverNow = [];
    readonly List<GameObject> hoverBefore = [];
    GameObject? selected;
    Vector2 lastPosition;
    bool hasLastPosition;

    /// <summary>The event system of the running engine: the one enabled last.</summary>
    public static EventSystem? Current
    {
        get
        {
            var reg = UiRegistry.Current;
            return reg is null || reg.EventSystems.Count == 0 ? null : reg.EventSystems[^1];
        }

        set
        {
            if (value is not null && UiRegistry.Current is { } reg)
            {
                reg.EventSystems.Remove(value);
                reg.EventSystems.Add(value);
            }
        }
    }

    /// <summary>The selected object; null when nothing is selected or it was destroyed.</summary>
    public GameObject? CurrentSelectedGameObject => selected is not null && selected ? selected : null;

    /// <summary>The pointer's state as handlers see it.</summary>
    public PointerEventData CurrentPointer => pointer;

    public override void OnEnable()
    {
        var reg = Engine.Require().Ui;
        reg.EventSystems.Remove(this);
        reg.EventSystems.Add(this);
    }

    public override void OnDisable() => UiRegistry.Current?.EventSystems.Remove(this);

    public override void Start()
    {
        if (FirstSelectedGameObject is not null && FirstSelectedGameObject && selected is null)
        {
            SetSelectedGameObject(FirstSelectedGameObject);
        }
    }

    /// <summary>Selects an object (null clears); the old one hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        var old = CurrentSelectedGameObject;
        if (old == go)
        {
            return;
        }

        selected = go;
        var data = new BaseEventData { Selected = go };
        if (old is not null)
        {
            ExecuteOn<IDeselectHandler>(old, h => h.OnDeselect(data));
        }

        if (go is not null)
        {
            ExecuteOn<ISelectHandler>(go, h => h.OnSelect(data));
        }
    }

    /// <summary>True when the pointer is over a raycast-target graphic.</summary>
    public bool IsPointerOverGameObject() => RaycastTop(Engine.Require().Input.PointerPosition) is not null;

    /// <summary>Every raycast-target graphic's object under a screen point (pixels, origin bottom-left), top-most first.</summary>
    public static List<GameObject> RaycastAll(Vector2 screenPoint) =>
        [.. UiDrawList.RaycastAll(Engine.Require(), screenPoint).Select(h => h.Graphic.GameObject)];

    GameObject? RaycastTop(Vector2 p) => UiDrawList.RaycastTop(Engine.Require(), p, drawBuffer)?.GameObject;

    public override void Update()
    {
        if (Current != this)
        {
            return;
        }

        var engine = Engine.Require();
        UiLayout.Run(engine);
        Process(engine.Input);
    }

    void Process(InputState input)
    {
        var pos = input.PointerPosition;
        pointer.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        pointer.Position = pos;
        lastPosition = pos;
        hasLastPosition = true;
        pointer.Button = 0;
        pointer.Reset();

        var over = RaycastTop(pos);
        pointer.PointerEnter = over;
        UpdateHover(over);

        if (input.PointerDown)
        {
            Press(over);
        }

        if (input.PointerHeld || input.PointerUp)
        {
            Drag();
        }

        if (input.PointerUp)
        {
            Release(over);
        }

        if (CurrentSelectedGameObject is { } sel && sel.ActiveInHierarchy
            && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space)))
        {
            var data = new BaseEventData { Selected = sel };
            ExecuteOn<ISubmitHandler>(sel, h => h.OnSubmit(data));
        }
    }

    void UpdateHover(GameObject? over)
    {
        var now = hoverNow;
        now.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            now.Add(t.GameObject);
        }

        hoverBefore.Clear();
        hoverBefore.AddRange(hovered);
        foreach (var old in hoverBefore)
        {
            if (!now.Contains(old) && old)
            {
                ExecuteOn<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
            }
        }

        foreach (var go in now)
        {
            if (!hovered.Contains(go))
            {
                ExecuteOn<IPointerEnterHandler>(go, h => h.OnPointerEnter(pointer));
            }
        }

        hovered.Clear();
        hovered.AddRange(now);
    }

    void Press(GameObject? over)
    {
        pointer.PressPosition = pointer.Position;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;

        // Pressing anything but the selected control clears the selection; a selectable takes it back as it hears the press.
        var selectTarget = FindUp<ISelectHandler>(over);
        if (selectTarget != CurrentSelectedGameObject)
        {
            SetSelectedGameObject(null);
        }

        var downTarget = ExecuteUp<IPointerDownHandler>(over, h => h.OnPointerDown(pointer));
        pointer.PointerPress = downTarget ?? FindUp<IPointerClickHandler>(over);
        pointer.PointerDrag = FindUp<IDragHandler>(over);
        if (pointer.PointerDrag is { } drag)
        {
            ExecuteOn<IInitializePotentialDragHandler>(drag, h => h.OnInitializePotentialDrag(pointer));
        }
    }

    void Drag()
    {
        if (pointer.PointerDrag is not { } drag || !drag)
        {
            return;
        }

        bool moving = pointer.Delta != Vector2.Zero;
        if (!pointer.Dragging && moving)
        {
            float moved = Vector2.Distance(pointer.PressPosition, pointer.Position);
            if (!pointer.UseDragThreshold || moved >= DragThreshold)
            {
                pointer.Dragging = true;
                ExecuteOn<IBeginDragHandler>(drag, h => h.OnBeginDrag(pointer));
                if (pointer.PointerPress is { } press && press != drag)
                {
                    // A drag that another object took cancels the press: no click follows.
                    ExecuteOn<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
                    pointer.PointerPress = null;
                }
            }
        }

        if (pointer.Dragging && moving)
        {
            ExecuteOn<IDragHandler>(drag, h => h.OnDrag(pointer));
        }
    }

    void Release(GameObject? over)
    {
        if (pointer.PointerPress is { } press && press)
        {
            ExecuteOn<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
            if (FindUp<IPointerClickHandler>(over) == press)
            {
                ExecuteOn<IPointerClickHandler>(press, h => h.OnPointerClick(pointer));
            }
        }

        if (pointer.Dragging && pointer.PointerDrag is { } drag && drag)
        {
            ExecuteOn<IEndDragHandler>(drag, h => h.OnEndDrag(pointer));
        }

        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled <typeparamref name="T"/>.</summary>
    static GameObject? FindUp<T>(GameObject? go)
        where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    static bool HasHandler<T>(GameObject go)
        where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T && c is not Behaviour { IsActiveAndEnabled: false })
            {
                return true;
            }
        }

        return false;
    }

    static GameObject? ExecuteUp<T>(GameObject? go, Action<T> call)
        where T : class
    {
        var target = FindUp<T>(go);
        if (target is not null)
        {
            ExecuteOn(target, call);
        }

        return target;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on the object; a failing handler is logged and the others still run.</summary>
    static void ExecuteOn<T>(GameObject go, Action<T> call)
        where T : class
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is T h && c is not Behaviour { IsActiveAndEnabled: false })
            {
                try
                {
                    call(h);
                }
                catch (Exception ex)
                {
                    Hosting.Log.Exception(ex, c);
                }
            }
        }
    }
}
