using Mobrel.Module.Colouring;
using Mobrel.Module.Content;
using Mobrel.Module.Games.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.State;

public sealed class ModuleStateTests
{
    // Not state: the native library is loaded once per process and stays loaded; forgetting its handle would leak it.
    private static readonly Type[] ProcessLifetime = [typeof(ColorMapNative)];

    [Fact]
    public void TheResetPutsEveryMutableStaticOfTheModuleBackToItsStartValue()
    {
        var fields = StaticsAudit.MutableStatics(typeof(ModuleState).Assembly);
        // The audit sees the fields it must: plain ones, a generic base's, and those of classes whose start values are set by the reset.
        Assert.Contains(fields, f => f.DeclaringType == typeof(ContentController) && f.Name == nameof(ContentController.onContentLoaded));
        Assert.Contains(fields, f => f.DeclaringType == typeof(MobrelSingleton<MobrelManager>));
        Assert.Contains(fields, f => f.DeclaringType == typeof(Select) && f.Name == nameof(Select.dif));

        var notReset = StaticsAudit.NotReset(typeof(ModuleState).Assembly, ((Action)ModuleState.ResetAll).Method, ProcessLifetime);

        Assert.True(notReset.Count == 0, "ModuleState.ResetAll leaves these as they were:\n" + string.Join("\n", notReset));
    }
}
