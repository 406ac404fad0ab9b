using System.Globalization;
using Tidewire.Platform;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Runner.Import;

/// <summary>
/// The look of a level made from a recording: a cool palette for a quiet, dark song and a warm one
/// for a loud, bright song, mixed by the song's warmth; each passage lighter and closer to the line
/// the more it drives, the camera wider and lower in the driving passages.
/// </summary>
public static class ImportMood
{
    // Fog, light, background, scenery: night blue and ember orange, the two ends of the mix.
    static readonly Color[] Cool = [Color.FromHex("#5A78B8"), Color.FromHex("#D0DEFF"), Color.FromHex("#142040"), Color.FromHex("#7E9AD6")];
    static readonly Color[] Warm = [Color.FromHex("#F09A5C"), Color.FromHex("#FFE4BC"), Color.FromHex("#8A3624"), Color.FromHex("#F6C48A")];

    static readonly string[] Names = ["calm", "flow", "drive"];

    /// <summary>How light a passage of each energy is, against the palette.</summary>
    static readonly float[] Lift = [0.78f, 1f, 1.18f];

    /// <summary>One section per run of passages of the same energy, each with its camera and colours.</summary>
    public static List<SectionScript> Sections(int[] energy, int passageBeats, double warmth)
    {
        var sections = new List<SectionScript>();
        for (int i = 0; i < energy.Length; i++)
        {
            if (i > 0 && energy[i] == energy[i - 1])
            {
                continue;
            }

            int e = energy[i];
            var c = Palette(warmth, e);
            sections.Add(new SectionScript
            {
                Beat = i * passageBeats,
                Name = Names[e],
                Yaw = e switch { 0 => 45, 1 => 38, _ => 30 },
                Pitch = e switch { 0 => 60, 1 => 56, _ => 50 },
                Distance = e switch { 0 => 20, 1 => 22, _ => 25 },
                Swing = 2f,
                MoodSeconds = e == 2 ? 1.5f : 3f,
                Fog = Hex(c[0]),
                Light = Hex(c[1]),
                Background = Hex(c[2]),
                SceneryColor = Hex(c[3]),
            });
        }

        return sections;
    }

    /// <summary>A shake where a driving passage breaks in, unless a jump takes off there.</summary>
    public static List<ShakeScript> Shakes(int[] energy, int passageBeats, IReadOnlyList<double> jumps)
    {
        var shakes = new List<ShakeScript>();
        for (int i = 1; i < energy.Length; i++)
        {
            double beat = i * passageBeats;
            if (energy[i] == 2 && energy[i - 1] < 2 && !jumps.Any(j => Math.Abs(j - beat) < 3))
            {
                shakes.Add(new ShakeScript { Beat = beat, Seconds = 0.7f, Quake = 2.5f });
            }
        }

        return shakes;
    }

    /// <summary>Pillars rising beside a calm way, crystals spinning beside a flowing one, blocks turning on the beat beside a driving one.</summary>
    public static List<ScenerySetScript> Scenery(int[] energy, int passageBeats, int endBeat)
    {
        var sets = new List<ScenerySetScript>();
        for (int i = 0; i < energy.Length; i++)
        {
            int from = i * passageBeats, to = Math.Min(from + passageBeats, endBeat);
            if (to - from < 2)
            {
                continue;
            }

            sets.Add(energy[i] switch
            {
                0 => new ScenerySetScript { Kind = "pillar", From = from, To = to, Every = 2, Side = "alternate", Offset = 6, Size = [1.2f, 7, 1.2f], Base = -9, Motion = "rise", Depth = 9, Lead = 2, Glide = 1 },
                1 => new ScenerySetScript { Kind = "crystal", From = from, To = to, Every = 2, Side = "both", Offset = 5.5f, Size = [1f, 3f, 1f], Base = -0.8f, Motion = "spin", Angle = 100 },
                _ => new ScenerySetScript { Kind = "block", From = from, To = to, Every = 1, Side = "both", Offset = 4.5f, Size = [1.3f, 1.3f, 1.3f], Base = -2, Motion = "turn", Angle = 90, Lead = 1, Glide = 0.5f },
            });
        }

        return sets;
    }

    /// <summary>The sky behind the fog: the calm palette's background above, its fog at the horizon.</summary>
    public static string[] Sky(double warmth)
    {
        var c = Palette(warmth, 0);
        return [Hex(c[2]), Hex(c[0]), Hex(Color.Lerp(c[2], Color.Black, 0.3f))];
    }

    static Color[] Palette(double warmth, int energy)
    {
        float w = (float)Math.Clamp(warmth, 0, 1);
        return [.. Cool.Zip(Warm, (a, b) => Scale(Color.Lerp(a, b, w), Lift[energy]))];
    }

    static Color Scale(Color c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), 1f);

    static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{To255(c.R):X2}{To255(c.G):X2}{To255(c.B):X2}");

    static int To255(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
