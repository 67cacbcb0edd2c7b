using Mobrel.Engine.Core;

namespace Mobrel.Module.Tests.Colouring;

internal static class Steps
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Steps frames (with a short real pause, since downloads and file reads complete off the main thread) until
    /// <paramref name="done"/> holds; false when it does not within the cap, which only stops a hung test.
    /// </summary>
    public static bool Until(GameEngine engine, Func<bool> done, int cap = 3000)
    {
        for (int i = 0; i < cap; i++)
        {
            if (done()) return true;
            engine.Step(Dt);
            Thread.Sleep(2);
        }
        return done();
    }
}
