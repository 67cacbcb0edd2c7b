using Mobrel.Module;

namespace Mobrel.TestSupport.State;

/// <summary>
/// The module's process-wide state put back to its start values through <see cref="ModuleState.ResetAll"/>: when a
/// collection using this fixture starts and ends, and by <see cref="Reset"/> before each test that needs a clean slate.
/// </summary>
/// <remarks>
/// A reset clears every value of the module, including those other tests are reading, so use this fixture only for
/// collections declared with <c>DisableParallelization = true</c> (they run alone). Tests that merely read one
/// process-wide value share a plain collection instead and reset nothing.
/// </remarks>
public sealed class ModuleStateFixture : IDisposable
{
    public ModuleStateFixture() => Reset();

    /// <summary>Puts every process-wide value of the module back to its start value.</summary>
    public static void Reset() => ModuleState.ResetAll();

    public void Dispose() => Reset();
}
