using Mobrel.Engine.Core;
using Mobrel.Engine.Web;

namespace Mobrel.Engine.Tests.Web;

internal static class Frames
{
    /// <summary>
    /// Steps frames until the request is done and returns how many it took. The cap only stops a hung test; it is
    /// no time limit on the request.
    /// </summary>
    public static int UntilDone(GameEngine e, WebRequest r, int cap = 5000)
    {
        int frames = 0;
        while (!r.IsDone)
        {
            if (++frames > cap) throw new TimeoutException($"{r} did not complete in {cap} frames");
            e.Step(1f / 60f);
            Thread.Sleep(2);
        }
        return frames;
    }
}
