using Tidewire.Game.Level.Practice;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Level.Replay;
using Tidewire.Game.Online;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Level;

/// <summary>
/// The result panel: shows the run's diamonds, percentage and crowns, stores
/// the level's best values, and reports a won run to the play counters.
/// </summary>
public sealed class GameOverControl : Behaviour
{
    public LevelInfo? LevelInfo;
    public Text? DiamondLabel;
    public Image? CrownIcon1;
    public Image? CrownIcon2;
    public Image? CrownIcon3;
    public Image? ProgressImage;
    public Image? ProgressTextBar;
    public Text? ProgressText;
    public Color PrefaceColor;
    public int GemNum;
    public int CrownNum;

    /// <summary>The won-run report of the play counters, when the level has one.</summary>
    public SetNum? SetNum;

    public void GameOver(bool win, int Percentage, int PickDimaondCount, int PickCrownCount)
    {
        // A practice run ends on its own panel; should anything still end it here, nothing is stored or reported.
        if (PracticeSession.Current.Running)
        {
            return;
        }

        var info = LevelInfo!;
        string level = info.LevelName ?? "";

        DiamondLabel!.text = PickDimaondCount + "/" + info.MaxDiamond;
        var bar = ProgressImage!;
        bar.DoFillAmount(Percentage / 100f, 2f);
        ProgressText!.text = Percentage + "%";

        // A watched replay shows its end like a run, but it is not one: it stores and reports nothing.
        bool watched = LineReplay.RunEnded(new RunResult(win, Percentage, PickDimaondCount, PickCrownCount));

        if (win)
        {
            if (PickCrownCount >= 1)
            {
                FadeIn(CrownIcon1!);
            }

            if (PickCrownCount >= 2)
            {
                FadeIn(CrownIcon2!);
            }

            if (PickCrownCount == 3)
            {
                FadeIn(CrownIcon3!);
            }

            if (PickCrownCount == 3 && PickDimaondCount == info.MaxDiamond)
            {
                var back = ProgressTextBar!;
                back.DoColor(PrefaceColor, 2f);
            }

            if (watched)
            {
                return;
            }

            Store.SetString(LevelProgress.Wined(level), "true");
            LevelProgress.RaiseInt(LevelProgress.Crown(level), PickCrownCount);

            if (SetNum)
            {
                string per = PickCrownCount == CrownNum && PickDimaondCount == GemNum ? "yes" : "no";
                SetNum!.Set(per, "yes");
            }
        }

        if (watched)
        {
            return;
        }

        LevelProgress.RaiseInt(LevelProgress.Diamond(level), PickDimaondCount);
        LevelProgress.RaiseInt(LevelProgress.Percentage(level), Percentage);
        Store.SetString(LevelProgress.Unlocked(level), "true");
    }

    static void FadeIn(Image icon) => icon.DoFade(1f, 3f);
}
