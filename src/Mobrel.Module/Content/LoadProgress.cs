using Mobrel.Engine.Web;

namespace Mobrel.Module.Content;

/// <summary>
/// How far the bundles a scene is waiting for have come, for its loading ring: the share of their bodies received
/// when every reply said how long it is, else unknown (the ring spins). Several downloads may run at once (two pages
/// found one after the other, a second message before the first model came): the ring stays until the last of them
/// has ended, and its share is of all their bytes together. Read every frame without allocating.
/// </summary>
public sealed class LoadProgress
{
    private struct Download
    {
        public int Id;
        public WebRequest? Request;

        /// <summary>The body's length once it is all in (0 when it was never announced).</summary>
        public long ArrivedBytes;

        public bool Arrived;
    }

    private readonly List<Download> downloads = new(4);
    private int lastId;

    /// <summary>Whether a download is being followed (from its start until the model is shown or it fails).</summary>
    public bool IsActive => downloads.Count > 0;

    /// <summary>Whether the size of every body followed is known, so <see cref="Fraction"/> means something.</summary>
    public bool IsKnown
    {
        get
        {
            if (downloads.Count == 0) return false;
            for (int i = 0; i < downloads.Count; i++)
            {
                if (Length(downloads[i]) <= 0) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// 0 to 1: the share of the bodies received; 1 once they are all in (decoding and building still to come).
    /// A download that joins later adds its length, so the share may step back when it starts.
    /// </summary>
    public float Fraction
    {
        get
        {
            if (!IsKnown) return 0f;
            long received = 0, expected = 0;
            for (int i = 0; i < downloads.Count; i++)
            {
                var d = downloads[i];
                long length = Length(d);
                expected += length;
                received += d.Arrived ? length : Math.Clamp(d.Request!.DownloadedBytes, 0, length);
            }
            return expected > 0 ? Math.Clamp((float)received / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>A download begins: the ring shows (spinning until its reply says how long it is).</summary>
    internal int Begin()
    {
        int id = ++lastId;
        downloads.Add(new Download { Id = id });
        return id;
    }

    /// <summary>The download <paramref name="id"/> is now this request.</summary>
    internal void Follow(int id, WebRequest r)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        downloads[i] = new Download { Id = id, Request = r };
    }

    /// <summary>Begins following <paramref name="r"/>; the id given back ends it.</summary>
    internal int Follow(WebRequest r)
    {
        int id = Begin();
        Follow(id, r);
        return id;
    }

    /// <summary>The body of <paramref name="id"/> is in: its share stays full while the model is made.</summary>
    internal void BodyArrived(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var d = downloads[i];
        long length = d.Request is { ExpectedBytes: > 0 } r ? r.ExpectedBytes : d.Arrived ? d.ArrivedBytes : 0;
        downloads[i] = new Download { Id = id, Arrived = length > 0, ArrivedBytes = length };
    }

    /// <summary>The download <paramref name="id"/> is over (shown or failed); the ring goes with the last one.</summary>
    internal void End(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) downloads.RemoveAt(i);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < downloads.Count; i++)
        {
            if (downloads[i].Id == id) return i;
        }
        return -1;
    }

    private static long Length(in Download d) =>
        d.Arrived ? d.ArrivedBytes : d.Request is { ExpectedBytes: > 0 } r ? r.ExpectedBytes : 0;
}
