namespace Mobrel.Module.Placement.Ground;

/// <summary>Ground-plane placement of downloaded content; this part holds the process-wide key slot.</summary>
public partial class ProductPlacement
{
    /// <summary>
    /// The puzzle's content key, copied here when the puzzle opens the AR scenes. Nothing reads it yet: the AR scene
    /// still takes its key from the host's next message.
    /// </summary>
    public static string? ARKeyFetch;

    public static void ResetStatics() => ARKeyFetch = null;
}
