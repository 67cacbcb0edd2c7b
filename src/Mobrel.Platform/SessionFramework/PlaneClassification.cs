namespace Mobrel.Platform.SessionFramework;

/// <summary>What kind of surface a plane was found on.</summary>
public enum PlaneClassification
{
    None,
    Floor,
    Table,
}
