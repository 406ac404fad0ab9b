/*
 * Checks name-based member lookup through reflection: which fields and properties are found for
 * code and which for scene data, and which overload a call picks. The nested types are the
 * specimens, and their modifiers and attributes are what the expected results rest on, so changing
 * one member can break several tests. A test asks MemberLookup for a member by type and name, then
 * reads, writes or invokes it on a fresh instance and checks the instance itself. Setters are
 * tried as compiled, reflective and object-bound delegates, all expected to convert a float the
 * same way.
 */
using System.Diagnostics.CodeAnalysis;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Core;

public class MemberLookupTests
{
    class Base : Behaviour
    {
        public float BaseSpeed = 1;
        [SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Written by name through reflection, like a scene value; a read-only field is never set from a scene.")]
        [SerializeField] float hiddenBase = 1;
        /// <summary>
        /// Has no [SerializeField], so lookup by code finds it while scene data does not. It stays
        /// 0 unless Private runs, which is why HiddenBase equals hiddenBase in the tests that write
        /// only hiddenBase.
        /// </summary>
        float secret;

        public int Count { get; set; }

        public float HiddenBase => hiddenBase + secret;

        /// <summary>
        /// Declared here and overridden in Probe, so a walk up the base types meets two methods
        /// named Hit and has to merge them.
        /// </summary>
        public virtual void Hit()
        {
        }

        [SuppressMessage("CodeQuality", "IDE0051:Remove unused private members", Justification = "Reached by name, which is what the test is about.")]
        void Private() => secret++;
    }

    sealed class Probe : Base
    {
        public int Lives = 3;
        [SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Written by name through reflection, like a scene value; a read-only field is never set from a scene.")]
        [SerializeField] string label = "";
        public readonly int Fixed = 7;
        [NonSerializedField] public float Scratch = 1;
        /// <summary>
        /// A double, so a float setter has to widen its value before storing it.
        /// </summary>
        public double Weight = 1;
#pragma warning disable CS0649 // written only through the member lookup under test
        public bool Lit;
#pragma warning restore CS0649

        public float Speed { get; set; }

        public Color Tint { get; private set; }

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Found by name as an instance member, as a game component's would be.")]
        public float Constant => 1;

        public string Label => label;

        /// <summary>
        /// Each Set overload and Hit leave a different text here, which tells a test which method
        /// really ran. Its setter is private, so the property is absent from the kept fields.
        /// </summary>
        public string? Got { get; private set; }

        public override void Hit() => Got = "hit";

        public void Set(int v) => Got = "int " + v;

        public void Set(string s) => Got = "string " + s;

        public void Set(int a, int b) => Got = $"two {a} {b}";

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Found by name as an instance member, as a game component's would be.")]
        public void Fail() => throw new InvalidOperationException("boom");
    }

    class PresetBase
    {
#pragma warning disable CS0649 // written only through the member lookup under test
        public float Min;
#pragma warning restore CS0649
    }

    /// <summary>
    /// Does not derive from Behaviour, so it shows how the scene rules treat plain data: public
    /// fields count, inherited ones too, and the unmarked private field does not.
    /// </summary>
    sealed class Preset : PresetBase
    {
        public float Max = 1;
        [SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Written by name through reflection, like a scene value; a read-only field is never set from a scene.")]
        float unseen = 2;

        public float Unseen => unseen;
    }

    /// <summary>
    /// A value type, needed to show that a setter changes the boxed instance it is given and not a
    /// copy.
    /// </summary>
    struct Pair(float a)
    {
        public float A = a;
    }

    /// <summary>Name, whether code finds it, whether scene files set it.</summary>
    public static TheoryData<string, bool, bool> ProbeMembers => new()
    {
        { "Lives", true, true },
        { "Speed", true, true },                // public settable property
        { "BaseSpeed", true, true },            // inherited
        { "hiddenBase", true, true },           // private [SerializeField] of a base class
        { "label", true, true },                // private [SerializeField]
        { "Count", true, true },                // inherited property
        { "Enabled", true, true },              // the platform's behaviour switch is a scene value
        { "secret", true, false },              // private, not kept
        { "Fixed", true, false },               // read-only field
        { "Scratch", true, false },             // public but marked not kept
        { "Constant", true, false },            // no setter
        { "Tint", true, false },                // setter not public
        { "Name", true, false },                // the object's, set on the object
        { "lives", false, false },              // case counts
        { "Missing", false, false },
    };

    /// <summary>
    /// Each row is checked against both rule sets for one name. For example "Tint" has a private
    /// setter: code gets a member back, but the scene map has no such key.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProbeMembers))]
    public void Finds_fields_and_properties_by_the_rules_of_code_and_of_scene_files(string name, bool byCode, bool byScene)
    {
        Assert.Equal(byCode, MemberLookup.Value(typeof(Probe), name) is not null);
        Assert.Equal(byScene, MemberLookup.SceneMembers(typeof(Probe)).ContainsKey(name));
    }

    [Fact]
    public void A_name_in_another_case_is_suggested_not_taken()
    {
        // The exact lookup rejects "lives", yet the near lookup returns the true spelling, so a
        // caller can offer it in a message without accepting the wrong name.
        Assert.Equal("Lives", MemberLookup.SceneMemberNear(typeof(Probe), "lives"));
        Assert.Equal("Lives", MemberLookup.ValueNear(typeof(Probe), "LIVES"));
        // The spelling is exact here, but secret is not a scene member, so it must not be
        // suggested for scenes either.
        Assert.Null(MemberLookup.SceneMemberNear(typeof(Probe), "secret"));
        Assert.Null(MemberLookup.ValueNear(typeof(Probe), "nothing"));
    }

    [Fact]
    public void Plain_data_sets_its_own_and_inherited_public_fields()
    {
        var members = MemberLookup.SceneMembers(typeof(Preset));
        Assert.True(members.ContainsKey("Min"));
        Assert.True(members.ContainsKey("Max"));
        Assert.False(members.ContainsKey("unseen"));
        Assert.True(MemberLookup.SceneMembers(typeof(Pair)).ContainsKey("A"));
    }

    /// <summary>
    /// The comparison covers order as well as content, so a new public or [SerializeField] field in
    /// Base or Probe must be added to this list at its place. Fixed, Scratch and secret are left
    /// out by the rules above, and Enabled is absent although scene data can set it.
    /// </summary>
    [Fact]
    public void Kept_fields_are_the_scene_fields_base_class_first()
    {
        // Then the hidden fields behind public auto-properties, base first; a private setter (Tint) is not kept.
        Assert.Equal(
            ["BaseSpeed", "hiddenBase", "Lives", "label", "Weight", "Lit", "<Count>k__BackingField", "<Speed>k__BackingField"],
            MemberLookup.KeptFields(typeof(Probe)).Select(f => f.Name));
    }

    [Fact]
    public void Get_and_set_reach_private_inherited_and_read_only_fields()
    {
        var p = new Probe();
        MemberLookup.Value(typeof(Probe), "hiddenBase")!.Set(p, 4f);
        MemberLookup.Value(typeof(Probe), "Fixed")!.Set(p, 9);
        // HiddenBase is hiddenBase + secret, here 4 + 0, so the written value can be read back
        // through ordinary code.
        Assert.Equal(4f, p.HiddenBase);
        Assert.Equal(9, p.Fixed);
        Assert.Equal(9, MemberLookup.Value(typeof(Probe), "Fixed")!.Get(p));
        // Constant has only a getter; lookup still returns it, and CanWrite is how a caller learns
        // that it can't be set.
        Assert.False(MemberLookup.Value(typeof(Probe), "Constant")!.CanWrite);
    }

    // The program on the runtime compiles its setters; the native one, with no JIT, calls them by reflection.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setters_convert_a_float_to_the_members_type(bool compiled)
    {
        var p = new Probe();
        // Looks the member up by name and builds a setter in the mode under test, so both theory
        // rows run identical writes.
        Action<object, float> Float(string name) => MemberLookup.Value(typeof(Probe), name)!.MakeSetter<float>(compiled);
        Float("Speed")(p, 2.5f);
        Float("Weight")(p, 0.25f);
        // Goes to the nearest integer: 2.6 becomes 3, where a plain cast would give 2.
        Float("Lives")(p, 2.6f);
        // For a bool the threshold is 0.5 and is inclusive: 0.5 gives true, and 0.49 below gives
        // false.
        Float("Lit")(p, 0.5f);
        // The setter of Tint is private, so neither mode may depend on public access.
        MemberLookup.Value(typeof(Probe), "Tint")!.MakeSetter<Color>(compiled)(p, new Color(1, 0, 0, 1));
        Float("Fixed")(p, 3f);
        // 2.5 and 0.25 are exact in binary, so the float and double values can be compared without
        // a tolerance.
        Assert.Equal((2.5f, 0.25, 3, true, new Color(1, 0, 0, 1), 3), (p.Speed, p.Weight, p.Lives, p.Lit, p.Tint, p.Fixed));

        // Lit is true at this point, so this also proves that the setter writes false and doesn't
        // merely skip the write.
        Float("Lit")(p, 0.49f);
        Assert.False(p.Lit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_setter_writes_a_boxed_struct_in_its_box(bool compiled)
    {
        // The box must be held in an object variable. Passing a Pair directly would box a
        // temporary copy, and the write would be lost with it.
        object boxed = new Pair(1f);
        MemberLookup.Value(typeof(Pair), "A")!.MakeSetter<float>(compiled)(boxed, 6f);
        Assert.Equal(6f, ((Pair)boxed).A);
    }

    /// <summary>
    /// Properties only, one per conversion, because BoundSetter is tested on fields separately. C
    /// has a private setter, as Tint does.
    /// </summary>
    sealed class Driven
    {
        public float F { get; set; }

        public int I { get; set; }

        public bool B { get; set; }

        public double D { get; set; }

        public Color C { get; private set; }
    }

    [Fact]
    public void Bound_setters_write_an_objects_properties_and_convert_a_float()
    {
        var d = new Driven();
        // The target is fixed when the setter is made, so the delegate takes only the value.
        Action<float> Float(string name) => MemberLookup.Value(typeof(Driven), name)!.BoundSetter<float>(d);
        Float("F")(1.5f);
        Float("I")(2.6f);
        Float("B")(0.5f);
        Float("D")(0.25f);
        MemberLookup.Value(typeof(Driven), "C")!.BoundSetter<Color>(d)(new Color(0, 1, 0, 1));
        Assert.Equal((1.5f, 3, true, 0.25, new Color(0, 1, 0, 1)), (d.F, d.I, d.B, d.D, d.C));

        Float("B")(0.49f);
        Assert.False(d.B);
    }

    [Fact]
    public void Bound_setters_fall_back_for_fields_and_boxed_structs()
    {
        var p = new Probe();
        // Lives is a field, with no set method to bind to, yet the conversion must match the other
        // setters: 4.4 becomes 4.
        MemberLookup.Value(typeof(Probe), "Lives")!.BoundSetter<float>(p)(4.4f);
        Assert.Equal(4, p.Lives);

        object boxed = new Pair(1f);
        MemberLookup.Value(typeof(Pair), "A")!.BoundSetter<float>(boxed)(6f);
        Assert.Equal(6f, ((Pair)boxed).A);
    }

    [Fact]
    public void Setters_are_made_once_per_value_type()
    {
        var speed = MemberLookup.Value(typeof(Probe), "Speed")!;
        // Same compares references, so a second request for one value type must return the stored
        // delegate and not an equal new one.
        Assert.Same(speed.Setter<float>(), speed.Setter<float>());
    }

    /// <summary>
    /// The key is the argument array and the value is the text expected in Got; null means that no
    /// overload fits. [5] and ["x"] have the same count, so only the argument type separates them.
    /// </summary>
    public static TheoryData<object?[], string?> SetCalls => new()
    {
        { [5], "int 5" },
        { ["x"], "string x" },
        { [1, 2], "two 1 2" },
        { [], null },                 // no Set takes nothing
        { [1, 2, 3], null },
    };

    [Theory]
    [MemberData(nameof(SetCalls))]
    public void An_overload_is_chosen_by_argument_count_then_type(object?[] args, string? expected)
    {
        var p = new Probe();
        // This form takes the arguments themselves, since their types matter; the form used
        // further down takes only a count.
        var m = MemberLookup.Method(typeof(Probe), "Set", args);
        if (expected is null)
        {
            Assert.Null(m);
            return;
        }

        Assert.NotNull(m);
        m.Invoke(p, args);
        Assert.Equal(expected, p.Got);
    }

    [Fact]
    public void An_override_stands_once_for_the_method_it_overrides_and_private_base_methods_are_found()
    {
        // Single fails if Base.Hit is listed beside the override, and the declaring type shows
        // that the derived one was kept.
        var hit = Assert.Single(MemberLookup.Methods(typeof(Probe), "Hit"));
        Assert.Equal(typeof(Probe), hit.Info.DeclaringType);
        // Reflection on a derived type does not return private methods of its base, so finding
        // this one requires looking at Base itself.
        Assert.NotNull(MemberLookup.Method(typeof(Probe), "Private", 0));
        Assert.Null(MemberLookup.Method(typeof(Probe), "Set", 0));
        Assert.Empty(MemberLookup.Methods(typeof(Probe), "Nothing"));
        Assert.Empty(MemberLookup.Methods(typeof(Probe), "hit"));
    }

    [Fact]
    public void A_called_method_throws_its_own_exception_unwrapped()
    {
        var fail = MemberLookup.Method(typeof(Probe), "Fail", 0)!;
        // Throws accepts only this exact type. A plain reflective call would surface a
        // TargetInvocationException around it and fail here.
        var ex = Assert.Throws<InvalidOperationException>(() => fail.Invoke(new Probe()));
        Assert.Equal("boom", ex.Message);
    }

    /// <summary>
    /// Used by one test only, so that its first lookup happens inside the parallel loop. Looking it
    /// up elsewhere in the class could settle the answer beforehand and leave no race to test.
    /// </summary>
    sealed class Fresh
    {
        public float Value = 1;

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Found by name as an instance member, as a game component's would be.")]
        public void Go()
        {
        }
    }

    [Fact]
    public void Threads_looking_up_one_type_at_once_share_one_answer()
    {
        var values = new ValueMember?[64];
        var methods = new MethodMember?[64];
        // Iterations write only to their own index, so the arrays need no lock.
        Parallel.For(0, 64, i =>
        {
            values[i] = MemberLookup.Value(typeof(Fresh), "Value");
            methods[i] = MemberLookup.Method(typeof(Fresh), "Go", 0);
        });
        Assert.All(values, v => Assert.Same(values[0], v));
        Assert.All(methods, m => Assert.Same(methods[0], m));
        // Same would also pass if all 64 results were null, so the first entry of each array has
        // to be checked too.
        Assert.NotNull(values[0]);
        Assert.NotNull(methods[0]);
    }
}
