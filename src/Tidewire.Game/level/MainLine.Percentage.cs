namespace Tidewire.Game.Level;

/// <summary>
/// The run's percentage: one point every hundredth of the song while the line runs, and one number for
/// the HUD, the result panel and the stored best, frozen where the run ended. A fall ends the run
/// where the line left the ground, not where it reaches the fall zone below, so while the line is in
/// the air the HUD holds the value it took off with (a jump lands and counts on; a fall keeps it).
/// </summary>
public sealed partial class MainLine
{
    /// <summary>The percentage when the line last stood on something: where a fall began.</summary>
    int percentageOnGround;

    /// <summary>Whether the line stood on something in its last move (true until the run moves).</summary>
    bool onGround = true;

    /// <summary>Advances the percentage while the line runs, then shows it.</summary>
    public void setPercentage()
    {
        if (start)
        {
            if (!PercentageStop && NowPercentage < 100 && !Over)
            {
                NowPercentage += 1;
            }

            if (Win)
            {
                NowPercentage = 100;
            }

            if (onGround)
            {
                percentageOnGround = NowPercentage;
            }
        }

        ShowPercentage();
    }

    /// <summary>The HUD shows the run's number; in the air, the one the line took off with.</summary>
    internal void ShowPercentage()
    {
        if (PercentageOnUI)
        {
            int shown = onGround || Over || Win ? NowPercentage : percentageOnGround;
            PercentageOnUI!.text = shown + "%";
        }
    }

    /// <summary>A revive or a practice point puts the percentage at its checkpoint's value, on the ground.</summary>
    internal void PutPercentage(int value)
    {
        NowPercentage = value;
        percentageOnGround = value;
        onGround = true;
        ShowPercentage();
    }

    /// <summary>The line entered a fall zone: the run ended where it left the ground.</summary>
    internal void PercentageFell()
    {
        if (!onGround)
        {
            NowPercentage = percentageOnGround;
        }

        ShowPercentage();
    }

    /// <summary>Each move says whether the line stands on something; landing shows the count again.</summary>
    void NoteGround(bool grounded)
    {
        bool landed = grounded && !onGround;
        onGround = grounded;
        if (grounded)
        {
            percentageOnGround = NowPercentage;
        }

        if (landed)
        {
            ShowPercentage();
        }
    }
}
