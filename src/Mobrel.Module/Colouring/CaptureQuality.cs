namespace Mobrel.Module.Colouring;

/// <summary>How well the camera sees the colouring page now, worst first where several hold.</summary>
public enum CaptureQuality
{
    /// <summary>No model stands on a fully tracked page.</summary>
    NoPage,

    /// <summary>A corner of the page lies outside the picture.</summary>
    PartlyOutOfView,

    /// <summary>The page or the phone moves too fast for a sharp picture.</summary>
    MovingFast,

    /// <summary>The page covers too little of the picture to show the colours' detail.</summary>
    TooFar,

    /// <summary>The page is seen at too steep an angle.</summary>
    TooSteep,

    /// <summary>The white paper comes out too dark to tell the colours.</summary>
    TooDark,

    /// <summary>The page is seen well.</summary>
    Good,
}
