using System.Globalization;

namespace Tidewire.Game.Calibration;

/// <summary>
/// Offsets as the delay screen shows them, in seconds with two decimals. A value that rounds to
/// zero is "0.00" whatever its sign: "-0.00" would tell the player of a lead that is not there.
/// </summary>
public static class DelayFormat
{
    /// <summary>0.5 shows as "0.50", -0.03 as "-0.03", -0.004 as "0.00".</summary>
    public static string Seconds(double seconds) => Shown(seconds).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>With the sign of a lead or a lag always shown: "+0.05", "-0.03", and "0.00" for none.</summary>
    public static string Signed(double seconds) => Shown(seconds).ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);

    // Rounded first, so that a value just under zero and negative zero both become a plain zero.
    static double Shown(double seconds)
    {
        double rounded = Math.Round(seconds, 2, MidpointRounding.AwayFromZero);
        return rounded == 0 ? 0 : rounded;
    }
}
