/*
 * Checks calling methods and reading fields by name on a live component, where failures are logged
 * instead of thrown. Make builds an engine, a headless host and a Reporter, and gathers logged
 * problems in a list. The tests then compare what the Reporter recorded with what reached that
 * list.
 */
using System.Diagnostics.CodeAnalysis;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Core;

public class NamedCallTests
{
    sealed class Reporter : Behaviour
    {
        public string? Got;
        public int Steps;
        public GameObject? Held;
        /// <summary>
        /// An int, there to be asked for as a GameObject.
        /// </summary>
        public int NotAnObject = 3;

        public void Set(string per, string pa) => Got = per + "/" + pa;

        public void Move(int step) => Steps += step;

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Found by name as an instance member, as a game component's would be.")]
        public void Fail() => throw new InvalidOperationException("boom");

        public void Pick(int n) => Got = "number " + n;

        public void Pick(string s) => Got = "text " + s;
    }

    static (Reporter, List<string>) Make()
    {
        var engine = new Engine();
        _ = new HeadlessHost(engine);
        var errors = new List<string>();
        engine.LogReceived += e =>
        {
            // Anything above a plain log entry is collected, warnings included, so an empty list
            // means that no warning was raised either.
            if (e.Level != LogLevel.Log)
            {
                errors.Add(e.Message);
            }
        };
        return (new GameObject("r").AddComponent<Reporter>(), errors);
    }

    [Fact]
    public void Calls_a_method_with_its_arguments_converted()
    {
        var (r, errors) = Make();
        NamedCall.Call(r, "Set", "no", "yes");
        // The argument is a long and the parameter an int, so the call works only if the value is
        // converted.
        NamedCall.Call(r, "Move", 2L);
        Assert.Equal("no/yes", r.Got);
        Assert.Equal(2, r.Steps);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(3, "number 3")]
    [InlineData("a", "text a")]
    public void Among_overloads_the_one_taking_the_arguments_type_is_called(object arg, string expected)
    {
        var (r, errors) = Make();
        NamedCall.Call(r, "Pick", arg);
        Assert.Equal(expected, r.Got);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_missing_method_or_a_throwing_one_is_logged_and_does_not_escape()
    {
        var (r, errors) = Make();
        NamedCall.Call(r, "Nope", 1);
        NamedCall.Call(r, "Fail");
        Assert.Equal(2, errors.Count);
        Assert.Contains("Nope", errors[0]);
        Assert.Contains("boom", errors[1]);
    }

    /// <summary>
    /// Three ways to fail conversion to int: text that is no number, 1e12, which is beyond the int
    /// limit of 2,147,483,647, and NaN, which has no integer value.
    /// </summary>
    [Theory]
    [InlineData("many")]
    [InlineData(1e12)]
    [InlineData(double.NaN)]
    public void An_argument_the_method_cannot_take_is_logged_and_the_method_not_called(object arg)
    {
        var (r, errors) = Make();
        NamedCall.Call(r, "Move", arg);
        // Steps is still 0, so conversion failed before the method body ran.
        Assert.Equal(0, r.Steps);
        Assert.Single(errors);
        Assert.Contains("Reporter.Move", errors[0]);
        Assert.Contains("'step'", errors[0]);
    }

    [Fact]
    public void Reads_a_field_of_the_asked_kind()
    {
        var (r, errors) = Make();
        r.Held = new GameObject("held");
        Assert.Same(r.Held, NamedCall.Field<GameObject>(r, "Held"));
        Assert.Null(NamedCall.Field<GameObject>(r, "NotAnObject"));
        // A field of the wrong kind gives null silently, while a missing one gives null and one
        // log entry; this check must stand between the two reads.
        Assert.Empty(errors);
        Assert.Null(NamedCall.Field<GameObject>(r, "Missing"));
        Assert.Single(errors);
    }
}
