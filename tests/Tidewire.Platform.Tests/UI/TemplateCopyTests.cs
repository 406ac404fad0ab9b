using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class TemplateCopyTests
{
    /// <summary>A toast-like template: a background image with a label, made detached as a loader would.</summary>
    static GameObject Template()
    {
        var root = (RectTransform)GameObject.CreateDetached<RectTransform>("Toast").Transform;
        root.SizeDelta = new Vector2(400, 150);
        root.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var label = RectTransform.Create("Label", root);
        label.Stretch();
        label.GameObject.AddComponent<Text>().text = "template";
        var button = root.GameObject.AddComponent<Button>();
        button.OnClick.Bindings.Add(new EventBinding { Target = label.GameObject.GetComponent<Text>(), Method = nameof(Text.InvalidateLayout) });
        return root.GameObject;
    }

    [Fact]
    public void UiMadeUnderATemplateStaysOutOfTheSceneUntilCopied()
    {
        var f = new UiFixture(1920, 1080);
        var template = Template();
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(UiDrawList.Collect(f.Engine), i => i.Graphic.GameObject.Name == "Toast");

        var container = f.Element("container", null, new Vector2(0, -300), new Vector2(10, 10));
        var copy = SceneObject.Instantiate(template, container.Position, container.Rotation, container);
        var rt = (RectTransform)copy.Transform;

        // Placed on the container's origin, then sized and moved up by its local position like a toast.
        Assert.Equal(container.ScreenRect.Center, rt.ScreenRect.Center);
        rt.SizeDelta = new Vector2(1150, 200);
        rt.LocalPosition = new Vector3(0, 2 * 200, 0);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(960, 540 - 300 + 400), rt.ScreenRect.Center);
        Assert.Equal(new Vector2(1150, 200), ((RectTransform)copy.Transform.GetChild(0)).Size);

        // Values set on the template's components (properties of the platform's UI) come along.
        Assert.Equal("template", copy.Transform.GetChild(0).GameObject.GetComponent<Text>()!.text);
        Assert.Equal(new Color(0, 0, 0, 0.6f), copy.GetComponent<Image>()!.Color);

        // The copy's click reaches the copy's label, not the template's.
        var binding = copy.GetComponent<Button>()!.OnClick.Bindings.Single();
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Text>(), binding.Target);
        Assert.Equal(2, UiDrawList.Collect(f.Engine).Count(i => i.Graphic.GameObject.IsChildOf(copy)));
    }
}

static class GameObjectExtensions
{
    public static bool IsChildOf(this GameObject go, GameObject root) => go.Transform.IsChildOf(root.Transform);
}
