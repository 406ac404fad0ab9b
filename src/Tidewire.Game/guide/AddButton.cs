using Tidewire.Game.Level;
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

    // The guide is a setting: a level shows it as the player left it. Only a new player, with no
    // choice stored yet, gets it switched on, and that first choice is stored as if pressed.
    // A practice run stores nothing, this first choice included.
    public override void Awake()
    {
        bool practice = Level.Practice.PracticeSession.Current.IsPendingFor(SceneManagement.ActiveScene.BuildIndex);
        if (!Store.HasKey(PrefKeys.GuideLine) && !practice)
        {
            Store.SetInt(PrefKeys.GuideLine, 1);
        }

        int stored = Store.GetInt(PrefKeys.GuideLine);
        if (stored is 0 or 1 || practice)
        {
            Show(stored == 1 ? 1 : 0);
        }
    }

    /// <summary>The button's press: switches the stored guide choice over and shows or hides the guide at once.</summary>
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

        // The run goes on with the guide as it now is: a revive then puts back the marks the line
        // has passed, also when the guide was switched on after the level started.
        if (GameObject.Find("MainLine")?.GetComponent<MainLine>() is { have: true } line)
        {
            line.GuideLine = now == 1;
        }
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
