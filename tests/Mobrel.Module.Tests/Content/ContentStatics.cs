namespace Mobrel.Module.Tests.Content;

/// <summary>The controller's arrival flag is process-wide: tests that read it run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ContentStatics
{
    public const string Name = "Content arrival flag (process-wide)";
}
