using Mobrel.Engine.Core;
using Mobrel.Engine.Web;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.Engine.Tests.Web;

internal static class Frames
{
    /// <summary>
    /// Steps frames until the request is done and returns how many it took. The shared patience only stops a hung
    /// test; it is no time limit on the request.
    /// </summary>
    public static int UntilDone(GameEngine e, WebRequest r)
    {
        int frames = 0;
        if (!Poll.TryUntil(() => r.IsDone, () =>
        {
            frames++;
            e.Step(1f / 60f);
        })) throw new TimeoutException($"{r} did not complete in {Poll.Patience.TotalSeconds:0} s ({frames} frames)");
        return frames;
    }
}
