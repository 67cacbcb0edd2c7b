using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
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
    private static readonly ConcurrentDictionary<Type, bool> RunsAlone = new();

    public ModuleStateFixture() => ModuleState.ResetAll();

    /// <summary>
    /// Puts every process-wide value of the module back to its start value. Only a test of a collection that runs
    /// alone may: called from any other test (or a rig it builds), this throws, naming the test class. A reset beside
    /// running tests changes what they read half way (the puzzle's key gone between a test sending it and its board
    /// being built), which fails them now and then and never here.
    /// </summary>
    public static void Reset()
    {
        if (CallingTestClass() is { } test && !RunsAlone.GetOrAdd(test, InACollectionThatRunsAlone))
        {
            throw new InvalidOperationException(
                $"{test.FullName} resets the module's process-wide state, which the tests running beside it are reading: " +
                "put it in a collection declared with DisableParallelization = true (ModuleStatics; docs/testing.md).");
        }
        ModuleState.ResetAll();
    }

    public void Dispose() => ModuleState.ResetAll();

    // The test class on the stack: the first frame's type (or a type it is nested in: a lambda's closure, an async
    // test's state machine) that declares a test method.
    private static Type? CallingTestClass()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            for (var type = frame.GetMethod()?.DeclaringType; type is not null; type = type.DeclaringType)
            {
                if (DeclaresTests(type)) return type;
            }
        }
        return null;
    }

    private static bool DeclaresTests(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Any(m => m.IsDefined(typeof(FactAttribute), inherit: true));

    private static bool InACollectionThatRunsAlone(Type test)
    {
        var name = test.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?
            .ConstructorArguments.FirstOrDefault().Value as string;
        if (name is null) return false;
        return test.Assembly.GetTypes().Any(t => t.GetCustomAttributesData().Any(a =>
            a.AttributeType == typeof(CollectionDefinitionAttribute)
            && a.ConstructorArguments.Count == 1 && a.ConstructorArguments[0].Value as string == name
            && a.NamedArguments.Any(n => n.MemberName == nameof(CollectionDefinitionAttribute.DisableParallelization) && n.TypedValue.Value is true)));
    }
}
