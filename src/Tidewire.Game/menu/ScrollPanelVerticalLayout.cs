using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Menu;

/// <summary>
/// A vertical list whose content grows and shrinks with its items, so its scroll view always
/// scrolls exactly as far as the items reach. The first item sets the height of all.
/// </summary>
public sealed class ScrollPanelVerticalLayout : Behaviour
{
    public List<GameObject> items = [];
    public RectTransform? contentRectTra;
    public VerticalLayoutGroup? group;
    public float itemHeight;

    public override void Start()
    {
        var content = contentRectTra!;
        content.SetSizeWithCurrentAnchors(1, 0f);
        group = content.GameObject.GetComponent<VerticalLayoutGroup>();
    }

    public void AddItem(GameObject t)
    {
        var rect = (RectTransform)t.Transform;
        if (itemHeight == 0f)
        {
            itemHeight = rect.Size.Y;
        }

        t.Transform.SetParent(contentRectTra, false);
        t.Transform.LocalScale = Vector3.One;
        items.Add(t);
        UpdateHeight();
    }

    public void RemoveItem(GameObject t)
    {
        items.Remove(t);
        Destroy(t);
        UpdateHeight();
    }

    /// <summary>Padding above and below, n item heights and n - 1 gaps; with no item the gap count is -1 too.</summary>
    void UpdateHeight()
    {
        var content = contentRectTra!;
        var g = group!;
        int n = items.Count;
        float height = g.Padding.Top + g.Padding.Bottom + (n * itemHeight) + ((n - 1) * g.Spacing);
        content.SetSizeWithCurrentAnchors(1, height);
    }
}
