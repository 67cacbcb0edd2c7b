namespace Mobrel.Desktop.HostStandIn;

/// <summary>How a model item opens: in 3-D on a backdrop, or in AR through the scene selector.</summary>
public enum ItemView
{
    ThreeD,
    AR,
}
