using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Guide;

/// <summary>
/// The guide on/off button, shown while the level waits for its start: it stores the choice and
/// shows or hides the guide at once.
/// </summary>
public sealed class AddButton : Behaviour
{
    public GameObject? GuideLineBt;
    public Sprite? off;
    public Sprite? on;
    public GameObject? Obj;

    // Created means flipped: every load of a level turns the stored choice over, as a press does.
    // A practice run stores nothing, this choice included: the guide shows as it was left.
    public override void Awake()
    {
        if (Level.Practice.PracticeSession.Current.IsPendingFor(SceneManagement.ActiveScene.BuildIndex))
        {
            Show(Store.GetInt(PrefKeys.GuideLine) == 1 ? 1 : 0);
            return;
        }

        SetGL();
    }

    public void SetGL()
    {
        int now;
        if (Store.HasKey(PrefKeys.GuideLine) && Store.GetInt(PrefKeys.GuideLine) != 0)
        {
            if (Store.GetInt(PrefKeys.GuideLine) != 1)
            {
                // A value this game never writes is left to whoever wrote it.
                return;
            }

            now = 0;
        }
        else
        {
            now = 1;
        }

        Store.SetInt(PrefKeys.GuideLine, now);
        Show(now);
    }

    void Show(int now)
    {
        if (GuideLineBt?.GetComponent<Image>() is { } image)
        {
            image.Sprite = now == 1 ? on : off;
        }

        Obj?.SetActive(now == 1);
    }

    /// <summary>2 slides the button in ("enter"), 1 slides it away ("left"); other values do nothing.</summary>
    public void AnimatorMove(int i)
    {
        string? state = i switch
        {
            2 => "enter",
            1 => "left",
            _ => null,
        };
        // The line asks every frame of its sinking and rising: the slide starts once.
        if (state is not null && GuideLineBt?.GetComponent<Animator>() is { } animator && animator.CurrentStateName != state)
        {
            animator.Play(state);
        }
    }
}
