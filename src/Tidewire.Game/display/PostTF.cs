using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Display;

/// <summary>Switches the camera's post-processing on at the levels that carry it (4 and 6), off at every other.</summary>
public sealed class PostTF : Behaviour
{
    public int QualityLevel;

    public override void Start()
    {
        QualityLevel = Store.GetInt(PrefKeys.QualityLevelKey, QualityLevel);
        if (GetComponent<PostProcessing>() is { } post)
        {
            post.Enabled = QualityLevel is 4 or 6;
        }
    }
}
