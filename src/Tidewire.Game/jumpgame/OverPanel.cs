using System.Globalization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.JumpGame;

/// <summary>The result screen: counts up to the run's score, then offers the restart.</summary>
public sealed class OverPanel : Behaviour
{
    public Text? ScoreText;
    public GameObject? reserButton;
    public float score;

    public override void OnEnable()
    {
        SetText("0");
        score = 0f;
    }

    public override void Update()
    {
        if (GameManager.Instance is not { } manager)
        {
            return;
        }

        // A run whose first landing missed the centre can end below zero; it shows as 0.
        int target = Math.Max(manager.Score, 0);
        int n = Shown();
        if (target != n)
        {
            score += (target - score) * 0.15f;
            n = Shown();
            SetText(n.ToString(CultureInfo.InvariantCulture));
        }

        if (target == n && reserButton && !reserButton!.ActiveSelf)
        {
            reserButton.SetActive(true);
        }
    }

    int Shown() => (int)(score + 0.5f);

    void SetText(string text)
    {
        if (ScoreText)
        {
            ScoreText!.text = text;
        }
    }
}
