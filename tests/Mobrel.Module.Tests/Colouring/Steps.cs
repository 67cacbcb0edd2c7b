using Mobrel.Engine.Core;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.Module.Tests.Colouring;

internal static class Steps
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Steps frames (with a short real pause, since downloads and file reads complete off the main thread) until
    /// <paramref name="done"/> holds. Without a <paramref name="cap"/> it waits for as long as the shared patience
    /// (which only stops a hung test: a busy machine's workers may take many frames); with one, it steps at most
    /// that many frames, for checks that something does not happen. False when it did not hold.
    /// </summary>
    public static bool Until(GameEngine engine, Func<bool> done, int? cap = null)
    {
        if (cap is null) return Poll.TryUntil(done, () => engine.Step(Dt));
        for (int i = 0; i < cap; i++)
        {
            if (done()) return true;
            engine.Step(Dt);
            Thread.Sleep(2);
        }
        return done();
    }
}
