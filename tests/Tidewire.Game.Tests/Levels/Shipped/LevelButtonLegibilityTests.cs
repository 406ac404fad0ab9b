using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>
/// A level's captioned buttons must read over every mood, from the night intro to the bright outro:
/// their backing, laid over pure white and over pure black, leaves the caption at a contrast of at
/// least 4.5 to 1 (the usual bar for small text).
/// </summary>
public sealed class LevelButtonLegibilityTests
{
    public static TheoryData<string> Levels() => [.. ShippedLevel.Names];

    static IEnumerable<ObjectNode> Walk(ObjectNode o) => (o.Children ?? []).SelectMany(Walk).Prepend(o);

    static ComponentNode? Component(ObjectNode o, string type) => o.Components?.FirstOrDefault(c => c.Type == type);

    static Color ColorOf(ComponentNode c)
    {
        var v = c.Fields!["Color"]!.AsArray();
        return new Color((float)v[0]!, (float)v[1]!, (float)v[2]!, (float)v[3]!);
    }

    static double Linear(double s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);

    static double Luminance(double r, double g, double b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    /// <summary>The contrast of a caption over its backing laid on a plain background of grey <paramref name="under"/>.</summary>
    static double Contrast(Color caption, Color backing, double under)
    {
        double Mix(float c) => (c * backing.A) + (under * (1 - backing.A));
        double behind = Luminance(Mix(backing.R), Mix(backing.G), Mix(backing.B));
        double text = Luminance(caption.R, caption.G, caption.B);
        return (Math.Max(text, behind) + 0.05) / (Math.Min(text, behind) + 0.05);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_captioned_button_reads_over_a_white_and_a_black_sky(string level)
    {
        var objects = ShippedLevel.Of(level).Result.Scene.Objects.SelectMany(Walk);

        // Picture buttons (the guide's round switch) wear their own face; the rest are a backing and a caption.
        var buttons = objects
            .Where(o => Component(o, "Button") is not null && Component(o, "Image") is { } image && image.Fields?["Sprite"] is null)
            .Select(o => (o.Name, Backing: Component(o, "Image")!, Caption: o.Children?.FirstOrDefault(c => c.Name == "Caption")))
            .Where(b => b.Caption is not null)
            .ToList();

        Assert.Contains(buttons, b => b.Name == "Exit");
        Assert.True(buttons.Count >= 5, $"only {buttons.Count} captioned buttons found");
        foreach (var (name, backing, caption) in buttons)
        {
            var text = ColorOf(Component(caption!, "Text")!);
            var back = ColorOf(backing);
            foreach (double under in new[] { 0.0, 1.0 })
            {
                double contrast = Contrast(text, back, under);
                Assert.True(contrast >= 4.5, $"{level} {name}: caption contrast {contrast:0.0} over a sky of {under}");
            }
        }
    }
}
