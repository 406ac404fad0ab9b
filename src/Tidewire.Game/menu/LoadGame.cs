using System.Collections;
using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.Menu;

/// <summary>The boot step: shows the "Loading" picture and loads the title scene behind it.</summary>
public sealed class LoadGame : Behaviour
{
    public override void Start() => StartCoroutine(Boot());

    /// <summary>Real seconds the boot picture stays up, so a fast load does not just flash it.</summary>
    const float ShownAtLeast = 1f;

    IEnumerator Boot()
    {
        ShowLoading();
        var load = SceneManagement.LoadSceneAsync("Title");
        load.AllowSceneActivation = false;
        float shown = 0f;
        while (shown < ShownAtLeast)
        {
            yield return null;
            shown += Time.UnscaledDeltaTime;
        }

        load.AllowSceneActivation = true;
        yield return load;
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
