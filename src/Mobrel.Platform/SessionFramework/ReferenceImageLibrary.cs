/*
 * An insertion-ordered list searched by name; the tracked-image manager calls Find for each page
 * on every tracking frame, so an image added later is picked up then.
 */
using System.Collections;

namespace Mobrel.Platform.SessionFramework;

/// <summary>The images a tracked-image manager looks for.</summary>
public sealed class ReferenceImageLibrary : IReadOnlyList<ReferenceImage>
{
    private readonly List<ReferenceImage> images = new();

    public ReferenceImageLibrary() { }

    public ReferenceImageLibrary(IEnumerable<ReferenceImage> images) => this.images.AddRange(images);

    public int Count => images.Count;

    public ReferenceImage this[int index] => images[index];

    /// <summary>
    /// Names are not checked for repeats: Find returns the earliest match, so a second "A" is
    /// counted and enumerated but not found.
    /// </summary>
    public void Add(ReferenceImage image) => images.Add(image);

    /// <summary>The image of this exact name (case-sensitive), or null.</summary>
    public ReferenceImage? Find(string name)
    {
        foreach (var i in images) if (i.Name == name) return i;
        return null;
    }

    public IEnumerator<ReferenceImage> GetEnumerator() => images.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
