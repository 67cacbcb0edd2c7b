namespace Mobrel.TestSupport.Content;

/// <summary>A test that needs a real nginx: without one it reports itself skipped, saying so (.ci/run installs it and fails on that skip).</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Missing is { } why) Skip = why;
    }
}
