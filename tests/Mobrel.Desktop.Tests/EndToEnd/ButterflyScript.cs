namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The script a child's first visit plays: the butterfly, in French, in 3-D.</summary>
internal static class ButterflyScript
{
    public static string Text(string? screenshot = null) =>
        $"""
        # The butterfly in French, as a child opens it from the catalogue.
        wait-scene Home
        language fr
        choose butterflylifecycle8 3d
        wait-scene VrMode
        wait-log Content loaded: butterflylifecycle8
        wait 0.5
        {(screenshot is null ? "" : "screenshot " + screenshot)}
        quit
        """;
}
