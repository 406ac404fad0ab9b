/*
 * Checks how FieldPath turns text such as Panel/Label/PathGauge/Level into a read or a write on a
 * live object. The constructor builds one small object tree around a headless engine, and the
 * tests then reach the component through FieldPath alone. xUnit constructs the class anew for each
 * case, so a value written in one case cannot leak into another.
 */
using System.Diagnostics.CodeAnalysis;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Simulation;

public sealed class FieldPathTests
{
    /// <summary>
    /// Keeps its field private one level up, because reflection on PathGauge alone does not return
    /// a base class's private fields; the lookup has to climb the base types.
    /// </summary>
    class GaugeBase : Behaviour
    {
        [SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Written by name through reflection, like a scene value; a read-only field is never set from a scene.")]
        float calibration = 0.5f;

        public float Calibration => calibration;
    }

    sealed class PathGauge : GaugeBase
    {
        public int Level = 2;

        /// <summary>
        /// With Level at 2 this gives 2 / 4 = 0.5. It has no setter, so it also serves as the
        /// member that Write must refuse.
        /// </summary>
        public float Ratio => Level / 4f;

        public string Mode { get; set; } = "idle";
    }

    readonly Engine engine = new();

    public FieldPathTests()
    {
        _ = new HeadlessHost(engine);
        var panel = new GameObject("Panel");
        var label = new GameObject("Label");
        label.Transform.SetParent(panel.Transform, false);
        label.AddComponent<PathGauge>();
    }

    [Theory]
    [InlineData("Panel/Label/PathGauge/Level", "2")]
    [InlineData("Label/PathGauge/Ratio", "0.5")]            // a property, the object by its name alone
    [InlineData("Panel/Label/PathGauge/calibration", "0.5")] // a private field of a base class
    [InlineData("Panel/Label/GameObject/Name", "\"Label\"")]
    public void Reads_fields_and_properties_public_or_not(string path, string json) =>
        Assert.Equal(json, FieldPath.Read(engine, path)!.ToJsonString());

    [Fact]
    public void Writes_a_field_and_a_property_from_text()
    {
        FieldPath.Write(engine, "Panel/Label/PathGauge/Level", "5");
        FieldPath.Write(engine, "Panel/Label/PathGauge/Mode", "run");
        Assert.Equal("5", FieldPath.Read(engine, "Panel/Label/PathGauge/Level")!.ToJsonString());
        Assert.Equal("\"run\"", FieldPath.Read(engine, "Panel/Label/PathGauge/Mode")!.ToJsonString());
    }

    /// <summary>
    /// A near miss earns a suggestion: 'level' differs from 'Level' by case alone, while 'Depth'
    /// resembles nothing and gets none.
    /// </summary>
    [Theory]
    [InlineData("Panel/Label/PathGauge/level", "PathGauge has no field 'level' (did you mean 'Level'?)")]
    [InlineData("Panel/Label/PathGauge/Depth", "PathGauge has no field 'Depth'")]
    [InlineData("Panel/Label/Dial/Level", "object 'Panel/Label' has no component Dial")]
    [InlineData("Panel/Other/PathGauge/Level", "no object named 'Panel/Other'")]
    public void A_missing_member_component_or_object_is_named(string path, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => FieldPath.Read(engine, path));
        Assert.Equal($"{path}: {message}", ex.Message);
    }

    [Theory]
    [InlineData("Panel/Label/PathGauge/Ratio", "1", "'Ratio' cannot be set")]
    [InlineData("Panel/Label/PathGauge/Level", "many", "'many' is not a Int32")]
    public void A_value_that_cannot_be_set_is_refused_with_the_path(string path, string text, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => FieldPath.Write(engine, path, text));
        Assert.Equal($"{path}: {message}", ex.Message);
        // Level still reads 2, so a failed conversion must be raised before anything is assigned.
        Assert.Equal("2", FieldPath.Read(engine, "Panel/Label/PathGauge/Level")!.ToJsonString());
    }
}
