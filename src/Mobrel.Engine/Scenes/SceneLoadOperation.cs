using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Scenes;

/// <summary>Progress of an asynchronous scene load; a routine can wait for it.</summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    internal SceneLoadOperation(int buildIndex, int framesToLoad)
    {
        BuildIndex = buildIndex;
        FramesLeft = Math.Max(1, framesToLoad);
        TotalFrames = FramesLeft;
    }

    /// <summary>The catalogue index of the scene being loaded.</summary>
    public int BuildIndex { get; }

    internal int FramesLeft { get; set; }

    internal int TotalFrames { get; }

    /// <summary>0 to 1; reaches 1 when the new scene is open.</summary>
    public float Progress { get; internal set; }

    /// <summary>Whether the new scene is open.</summary>
    public bool IsDone { get; internal set; }
}
