namespace Mobrel.Platform.Tests.Window;

/// <summary>Window tests share the one window and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Platform window";
}
