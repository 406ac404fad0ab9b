using Tidewire.Game.Level;
using Tidewire.Game.Tests.Levels;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Tests.Replay;

/// <summary>
/// Looks on, frame by frame, at a run lost on purpose and then watched again from its result panel: it
/// gives the two start taps (frames 6 and 72), and a second after the result panel shows it presses
/// "Watch replay" (after <paramref name="beforeWatching"/>), or the restart key when one is given. It notes the "Replay" label, the refusal note
/// and the percentage each result panel shows.
/// </summary>
sealed class LostRunWatch(FingerTap finger, Action? beforeWatching = null, KeyCode? restartKey = null)
{
    int panelSeen = -1;
    bool panelUp;

    public bool LabelSeen { get; private set; }

    public bool RefusedShown { get; private set; }

    public List<string> Percentages { get; } = [];

    /// <summary>
    /// Looks at the frame about to run. True when the frame is not for anyone else to tap in: no level
    /// on screen, or a start tap given.
    /// </summary>
    public bool Frame(Engine engine, int frame)
    {
        if (GameObject.Find("MainLine")?.GetComponent<MainLine>() is not { } line)
        {
            return true;
        }

        LabelSeen |= engine.Objects.Any(o => o.Name == "ReplayBadge" && o.ActiveInHierarchy);
        RefusedShown |= engine.Objects.Any(o => o.Name == "ReplayRefused" && o.ActiveInHierarchy);
        if (frame is 6 or 72)
        {
            finger.Tap(engine);
            return true;
        }

        if (line.OverTab!.ActiveSelf && !panelUp)
        {
            panelSeen = panelSeen < 0 ? frame : panelSeen;
            Percentages.Add(engine.Objects.First(o => o.Name == "ProgressText" && o.ActiveInHierarchy).GetComponent<Text>()!.text);
        }

        panelUp = line.OverTab.ActiveSelf;
        if (panelSeen > 0 && frame == panelSeen + 60)
        {
            beforeWatching?.Invoke();
            if (restartKey is { } key)
            {
                engine.Input.QueueKey(key, true);
            }
            else
            {
                finger.TapOn(engine, "WatchReplay");
            }
        }
        else if (panelSeen > 0 && frame == panelSeen + 61 && restartKey is { } key)
        {
            engine.Input.QueueKey(key, false);
        }

        return false;
    }
}
