using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tidewire.Server.Tests;

/// <summary>
/// A test of the shared store tests. On the PostgreSQL class without a PostgreSQL to run on, it is not run at
/// all: that class says so once, in <see cref="PostgresStudioServerTests.PostgreSQL_is_there_to_test_on"/>.
/// </summary>
[XunitTestCaseDiscoverer("Tidewire.Server.Tests.StoreFactDiscoverer", "Tidewire.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

[XunitTestCaseDiscoverer("Tidewire.Server.Tests.StoreTheoryDiscoverer", "Tidewire.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;

/// <summary>Skipped, once, when there is no PostgreSQL.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresPresentFactAttribute : FactAttribute
{
    public PostgresPresentFactAttribute()
    {
        if (TestDatabases.PostgresConnection is null)
        {
            Skip = $"no PostgreSQL to test on (test.sh starts one and sets {TestDatabases.PostgresVariable}); the PostgreSQL store tests did not run";
        }
    }
}

static class StoreTestFilter
{
    public static bool Runs(ITestMethod method)
    {
        var type = method.TestClass.Class.ToRuntimeType();
        return !typeof(IRunsOnPostgres).IsAssignableFrom(type) || TestDatabases.PostgresConnection is not null;
    }
}

public sealed class StoreFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        StoreTestFilter.Runs(testMethod) ? base.Discover(discoveryOptions, testMethod, factAttribute) : [];
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreTestFilter.Runs(testMethod) ? base.Discover(discoveryOptions, testMethod, theoryAttribute) : [];
}

/// <summary>Marks a test class whose database is PostgreSQL.</summary>
public interface IRunsOnPostgres;
