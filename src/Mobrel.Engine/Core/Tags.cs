namespace Mobrel.Engine.Core;

/// <summary>The tags the engine itself knows.</summary>
public static class Tags
{
    /// <summary>The tag every object has until it is given another.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The camera the scene's views and rays go through.</summary>
    public const string MainCamera = "MainCamera";
}
