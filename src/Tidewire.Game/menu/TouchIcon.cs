/*
 * Update copies the pointer position into MousePosition once a frame, and the press and release
 * handlers read that copy, not their event data. A press only records where it began; the release
 * asks Load to change the scene. IS_Down is true between the two.
 */
using System.Numerics;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Menu;

/// <summary>The main menu's level picture: releasing a press on it starts the shown level.</summary>
public sealed class TouchIcon : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Vector2 MousePosition;
    public Vector2 MousePositionTap;
    public float MouseDownPosX;
    public float MouseDownPosY;
    public float MouseUpPosX;
    public float MouseUpPosY;
    public bool left;
    public bool right;
    public LRSelectLevelButton? leftbutton;
    public LRSelectLevelButton? rightbutton;
    public LO_LoadScene? Load;
    public Behaviour? Gnum;
    public bool IS_Down;

    public override void Update()
    {
        var p = Input.MousePosition;
        MousePosition = new Vector2(p.X, p.Y);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        IS_Down = true;
        MouseDownPosX = MousePosition.X;
        MouseDownPosY = MousePosition.Y;
        MousePositionTap = MousePosition;
    }

    // Every release after a press starts the level, however far the pointer went: no swipe here.
    public void OnPointerUp(PointerEventData eventData)
    {
        IS_Down = false;
        MouseUpPosX = MousePosition.X;
        MouseUpPosY = MousePosition.Y;
        // Load must be assigned. The press and release coordinates still hold their values during
        // this call and drop to zero after it, while MousePositionTap keeps the press point.
        Load!.ChangeToSceneInt();
        MouseDownPosX = 0f;
        MouseDownPosY = 0f;
        MouseUpPosX = 0f;
        MouseUpPosY = 0f;
    }

    /// <summary>
    /// Empty because the release has already started the level; acting here too would ask for the
    /// scene twice.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
    }
}
