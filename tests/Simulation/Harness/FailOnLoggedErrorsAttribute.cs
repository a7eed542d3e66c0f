using System.Reflection;
using Xunit.Sdk;

[assembly: MahjongTable.Simulation.Harness.FailOnLoggedErrors]

namespace MahjongTable.Simulation.Harness;

/// <summary>
/// Checks, when each test ends, the logs of every simulation the test ran: an error line the test did
/// not expect fails it, so no test has to remember to look. The check begins with the test method, so a
/// simulation is made inside the test (or a helper it calls), not in a test class's constructor.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    // The test's own flow of execution carries its list, so tests running side by side keep theirs apart.
    static readonly AsyncLocal<List<LogCollector>?> RunningTest = new();

    /// <summary>A simulation of the running test hands its log in to be checked at the test's end.</summary>
    internal static void Watch(LogCollector logs) => RunningTest.Value?.Add(logs);

    public override void Before(MethodInfo methodUnderTest) => RunningTest.Value = new List<LogCollector>();

    public override void After(MethodInfo methodUnderTest)
    {
        var logs = RunningTest.Value ?? new List<LogCollector>();
        RunningTest.Value = null;
        foreach (var log in logs)
            log.AssertNoErrors();
    }
}
