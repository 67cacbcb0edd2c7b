namespace Mobrel.Platform.SessionFramework;

/// <summary>Identifies a plane or tracked image for as long as the session knows it.</summary>
public readonly record struct TrackableId(ulong Value)
{
    public static TrackableId Invalid => new(0);

    public override string ToString() => Value.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
}
