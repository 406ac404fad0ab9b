using System.Collections;
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>The boot step: shows the "Loading" picture and loads the title scene behind it.</summary>
public sealed class LoadGame : Behaviour
{
    public override void Start() => StartCoroutine(Boot());

    IEnumerator Boot()
    {
        ShowLoading();
        yield return SceneManagement.LoadSceneAsync("Title");
    }

    public void ShowLoading()
    {
        var template = Assets.LoadTemplate("Loading");
        if (template is null)
        {
            Log.Error("无法加载Loading");
            return;
        }

        var picture = SceneObject.Instantiate(template);
        picture.Name = "Loading";
        picture.Transform.SetParent(Transform, false);
        picture.Transform.LocalScale = Vector3.One;
    }
}
