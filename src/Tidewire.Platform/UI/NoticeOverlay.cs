using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.UI;

/// <summary>
/// Short messages from the platform to the player (the store could not save, a damaged store
/// was repaired), drawn as boxes near the bottom of the screen over everything for a few
/// seconds (the top belongs to the game's own readouts).
/// It lives on its own object that survives scene changes; it runs on real time, so a pause
/// does not keep a notice up for ever.
/// </summary>
public sealed class NoticeOverlay : Behaviour
{
    public const string ObjectName = "Platform Notices";

    /// <summary>More at once would cover the game; the oldest goes first.</summary>
    const int MaxShown = 3;

    readonly List<(string Text, double Until)> notices = [];

    static readonly GUIStyle Style = new()
    {
        FontSize = 22,
        TextColor = Color.White,
        Background = new Color(0.08f, 0.08f, 0.1f, 0.85f),
        Alignment = TextAnchor.MiddleCenter,
        Padding = 10,
    };

    /// <summary>Texts on screen now, oldest first.</summary>
    public IReadOnlyList<string> Shown => [.. notices.Select(n => n.Text)];

    /// <summary>The running engine's overlay, made on first use.</summary>
    public static NoticeOverlay ForCurrentEngine()
    {
        var engine = Engine.Require();
        foreach (var go in engine.Objects)
        {
            if (go.Name == ObjectName && go.GetComponent<NoticeOverlay>() is { } found)
            {
                return found;
            }
        }

        var created = new GameObject(ObjectName);
        SceneObject.DontDestroyOnLoad(created);
        return created.AddComponent<NoticeOverlay>();
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; the same text again only keeps it up longer.</summary>
    public void Show(string text, double seconds = 8)
    {
        ArgumentNullException.ThrowIfNull(text);
        double until = Now + seconds;
        int same = notices.FindIndex(n => n.Text == text);
        if (same >= 0)
        {
            notices[same] = (text, Math.Max(until, notices[same].Until));
            return;
        }

        notices.Add((text, until));
        if (notices.Count > MaxShown)
        {
            notices.RemoveAt(0);
        }
    }

    public override void Update() => notices.RemoveAll(n => n.Until <= Now);

    public override void OnGUI()
    {
        const float height = 56, gap = 8, margin = 24;
        float width = MathF.Min(900, Screen.Width - 40);
        float x = (Screen.Width - width) / 2, y = Screen.Height - margin - height;
        // Newest at the bottom, older ones pushed up.
        for (int i = notices.Count - 1; i >= 0; i--)
        {
            GUI.Box(new Rect(x, y, width, height), notices[i].Text, Style);
            y -= height + gap;
        }
    }

    static double Now => Engine.Current?.Clock.UnscaledTimePrecise ?? 0;
}
