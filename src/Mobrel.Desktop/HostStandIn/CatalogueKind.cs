namespace Mobrel.Desktop.HostStandIn;

/// <summary>The kinds of item the host's catalogue offers.</summary>
public enum CatalogueKind
{
    /// <summary>A downloaded 3-D model, seen in 3-D ("VrMode") or in AR.</summary>
    Model,

    /// <summary>A colouring page brought to life in AR.</summary>
    ColouringPage,

    /// <summary>The sliding picture puzzle of a content key.</summary>
    Puzzle,

    /// <summary>The word-search game.</summary>
    WordSearch,

    /// <summary>The quiz that makes the frog hop.</summary>
    Quiz,
}
