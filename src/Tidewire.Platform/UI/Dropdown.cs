/*
 * Keeps a chosen index into a list of strings and builds the open list anew on each Show. Index
 * changes from Value, SetValueWithoutNotify and a clicked entry meet in Set, which clamps, updates
 * the caption and optionally tells listeners. Show puts a transparent, canvas-wide blocker under
 * the root canvas and then the list, so the list, as the later sibling, gets the pointer first.
 * Choosing an entry, clicking the blocker or disabling the dropdown ends in Hide, which destroys
 * both objects.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen option; a click opens a
/// list over everything (on the dropdown's canvas) where a click on an entry chooses it and a
/// click anywhere else closes the list. <see cref="OnValueChanged"/> hears each new index.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public List<string> Options { get; set; } = [];
    public Text? CaptionText { get; set; }
    public UiEvent<int> OnValueChanged { get; set; } = new();

    /// <summary>Height of one entry in the open list, in canvas units (0 uses the dropdown's own height).</summary>
    public float ItemHeight { get; set; }

    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);
    public Color ChosenItemColor { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>
    /// Serialized as it is, so it may lie outside Options until Set runs; readers check the range.
    /// </summary>
    [SerializeField]
    int value;

    GameObject? blocker;
    GameObject? list;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list is not null && list;

    /// <summary>The open list's entries (buttons), top to bottom; empty when closed.</summary>
    public IReadOnlyList<Button> Items => list is not null && list ? list.GetComponentsInChildren<Button>() : [];

    void Set(int v, bool notify)
    {
        // With no options the value stays as it is; Math.Clamp would throw on an upper bound of
        // -1.
        if (Options.Count == 0)
        {
            return;
        }

        // With three options, 7 becomes 2 and -1 becomes 0.
        int nv = Math.Clamp(v, 0, Options.Count - 1);
        // Listeners hear real changes only, but the caption is still refreshed because the text at
        // this index may differ.
        if (nv == value)
        {
            RefreshShownValue();
            return;
        }

        // Value and caption are updated before the event, so listeners read the new state.
        value = nv;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(nv);
        }
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Set directly, since Set does nothing on an empty list; listeners are not told.
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is { } t && t)
        {
            t.text = value >= 0 && value < Options.Count ? Options[value] : "";
        }
    }

    public override void Start() => RefreshShownValue();

    public override void OnDisable()
    {
        base.OnDisable();
        // The list hangs under the root canvas, not under this object, so it has to be closed
        // explicitly.
        Hide();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the list below the dropdown.</summary>
    public void Show()
    {
        if (!IsInteractable() || IsExpanded || GetComponentInParent<Canvas>()?.RootCanvas is not { } canvas)
        {
            return;
        }

        var root = canvas.RectTransform;
        var blockRt = RectTransform.Create("Dropdown Blocker", root);
        blockRt.Stretch();
        // Pointer hits land on graphics, so the blocker needs an image, even an invisible one, to
        // catch clicks outside the list.
        blockRt.GameObject.AddComponent<Image>().Color = Color.Clear;
        blockRt.GameObject.AddComponent<Button>().OnClick.AddListener(Hide);
        blocker = blockRt.GameObject;

        var own = RectTransform;
        float itemH = ItemHeight > 0 ? ItemHeight : MathF.Max(20f, own.Size.Y);
        var listRt = RectTransform.Create("Dropdown List", root);
        listRt.GameObject.AddComponent<Image>().Color = ListColor;
        var group = listRt.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;

        // Top-left of the list at the dropdown's bottom-left, in the canvas's units.
        var sr = own.ScreenRect;
        float scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var canvasCenter = new Vector2(root.Position.X, root.Position.Y);
        // Screen pixels become canvas units from the centre: on a 1280×720 screen at scale 2/3, a
        // corner at (320, 180) is (-320, -180) from the centre, giving (-480, -270).
        var at = (new Vector2(sr.XMin, sr.YMin) - canvasCenter) / scale;
        float width = sr.Width / scale;
        // Anchored to the canvas centre with a top-left pivot, so the list grows downwards from
        // that point.
        listRt.SetAll(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 1f), at, new Vector2(width, itemH * Options.Count));
        list = listRt.GameObject;

        int fontSize = CaptionText is { } ct && ct ? ct.FontSize : 14;
        for (int i = 0; i < Options.Count; i++)
        {
            // Each handler needs its own copy; capturing the loop variable would leave them all
            // with its final value.
            int index = i;
            var item = RectTransform.Create($"Item {i}: {Options[i]}", listRt);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = itemH;
            item.GameObject.AddComponent<Image>().Color = i == value ? ChosenItemColor : ListColor;
            item.GameObject.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
            var label = RectTransform.Create("Item Label", item);
            label.Stretch();
            label.SizeDelta = new Vector2(-20f, 0f);
            var text = label.GameObject.AddComponent<Text>();
            text.text = Options[i];
            text.FontSize = fontSize;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = ItemTextColor;
            // Leaves pointer hits to the entry's own image.
            text.RaycastTarget = false;
        }

        // Places the new objects now instead of at the next frame's layout.
        Canvas.ForceUpdateCanvases();
    }

    void Choose(int index)
    {
        // Closing first means listeners that run on the value change find the dropdown closed and
        // can open it again.
        Hide();
        Value = index;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // The second test skips an object that was already destroyed, for instance along with its
        // canvas.
        if (blocker is not null && blocker)
        {
            Destroy(blocker);
        }

        if (list is not null && list)
        {
            Destroy(list);
        }

        // Forgetting both makes a repeated Hide harmless and lets Show build a new list.
        blocker = null;
        list = null;
    }
}
