/*
 * Audits the static state of the scenes assembly against the method ModuleState.ResetAll and fails
 * with a list of whatever that reset leaves untouched.
 */
using Mobrel.Module;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests;

public sealed class ScenesStateTests
{
    [Fact]
    public void TheScenesKeepNoProcessWideStateTheModulesResetMisses()
    {
        var notReset = StaticsAudit.NotReset(typeof(AppScenes).Assembly, ((Action)ModuleState.ResetAll).Method, []);
        Assert.True(notReset.Count == 0, "ModuleState.ResetAll leaves these as they were:\n" + string.Join("\n", notReset));
    }
}
