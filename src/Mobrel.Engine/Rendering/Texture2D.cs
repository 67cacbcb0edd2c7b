namespace Mobrel.Engine.Rendering;

/// <summary>
/// A picture in memory, stored top row first. The window uploads it to the GPU once and again after each
/// <see cref="Apply()"/>; it is freed with its owner (see <see cref="Release"/>).
/// </summary>
public class Texture2D
{
    /// <summary>A picture of <paramref name="width"/> by <paramref name="height"/> pixels (both positive), transparent black unless <paramref name="pixels"/> (top row first, exactly the size) are given; the buffer is used, not copied.</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Format = format;
        int size = width * height * BytesPerPixel;
        if (pixels is not null && pixels.Length != size) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Pixels = pixels ?? new byte[size];
    }

    /// <summary>The texture's name, for logs and exported files.</summary>
    public string Name { get; set; } = "";

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>How pixels are laid out in <see cref="Pixels"/>.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>Bytes per pixel: 4 for RGBA, 3 for RGB.</summary>
    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 3;

    /// <summary>Pixel bytes, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped by <see cref="Apply()"/>; the window re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Whether texels are filtered (true) or picked (false) when drawn.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>What the picture shows left and right of its edges (set before it is first drawn).</summary>
    public TextureWrap WrapU { get; set; }

    /// <summary>What the picture shows above and below its edges (set before it is first drawn).</summary>
    public TextureWrap WrapV { get; set; }

    /// <summary>GPU-side handle owned by the rendering layer.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>
    /// When set, the picture lives on the GPU: it is drawn from what was last rendered into this target (a live page,
    /// for one), and <see cref="Pixels"/> are neither uploaded nor kept up to date.
    /// </summary>
    public RenderTexture? DrawnFrom { get; set; }

    /// <summary>Called by the rendering layer to free its GPU copy; set by it when it uploads.</summary>
    public Action<Texture2D>? OnRelease { get; set; }

    /// <summary>Whether <see cref="Release"/> has freed the GPU copy.</summary>
    public bool IsReleased { get; private set; }

    // The last few partial changes, by version, and the version of the last change of the whole picture. A GPU copy
    // (there may be several: the window and a view drawn into a target) made at a version newer than the whole change
    // and no older than the oldest remembered part catches up by refreshing the parts made since.
    private const int RememberedChanges = 32;
    private readonly (int Version, int X0, int Y0, int X1, int Y1)[] changes = new (int, int, int, int, int)[RememberedChanges];
    private int changeCount;
    private int wholeChangeVersion;

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply()
    {
        Version++;
        wholeChangeVersion = Version;
        changeCount = 0;
    }

    /// <summary>
    /// Marks a rectangle of pixels changed (x from the left, y from the top row, in pixels); only that part of the
    /// GPU copy is refreshed.
    /// </summary>
    public void Apply(int x, int y, int width, int height)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + Math.Max(0, width)), y1 = Math.Min(Height, y + Math.Max(0, height));
        if (x1 <= x0 || y1 <= y0) return;
        Version++;
        changes[changeCount % RememberedChanges] = (Version, x0, y0, x1, y1);
        changeCount++;
    }

    /// <summary>
    /// For the rendering layer: whether a copy made at <paramref name="copyVersion"/> is brought up to date by
    /// refreshing <paramref name="region"/> (x, y from the top row, width, height) alone. False means the whole
    /// picture has to go again (a whole change since, or more parts than are remembered).
    /// </summary>
    public bool TryGetChangedRegion(int copyVersion, out (int X, int Y, int Width, int Height) region)
    {
        region = default;
        if (copyVersion < wholeChangeVersion || copyVersion >= Version) return false;
        int remembered = Math.Min(changeCount, RememberedChanges);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = 0, y1 = 0, oldest = int.MaxValue;
        for (int i = 0; i < remembered; i++)
        {
            var c = changes[i];
            oldest = Math.Min(oldest, c.Version);
            if (c.Version <= copyVersion) continue;
            x0 = Math.Min(x0, c.X0);
            y0 = Math.Min(y0, c.Y0);
            x1 = Math.Max(x1, c.X1);
            y1 = Math.Max(y1, c.Y1);
        }
        // Parts older than the remembered ones may be missing from the copy.
        if (oldest > copyVersion + 1 || x1 <= x0) return false;
        region = (x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>
    /// The pixel at column <paramref name="x"/>, row <paramref name="y"/> counted from the top; no bounds check, so
    /// stay inside the picture.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * BytesPerPixel;
        return BytesPerPixel == 4
            ? Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3])
            : Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>
    /// Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top; points outside are
    /// ignored. Call <see cref="Apply()"/> to show it.
    /// </summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * BytesPerPixel;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        if (BytesPerPixel == 4) Pixels[i + 3] = c.A8;
    }

    /// <summary>Sets every pixel to <paramref name="c"/>. Call <see cref="Apply()"/> to show it.</summary>
    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Replaces size, format and pixels (a texture request or a read-back fills an existing texture).</summary>
    public void Replace(int width, int height, TextureFormat format, byte[] pixels)
    {
        if (pixels.Length != width * height * (format == TextureFormat.Rgba32 ? 4 : 3))
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
        Apply();
    }

    /// <summary>Frees the GPU copy; the texture can no longer be drawn.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        OnRelease?.Invoke(this);
        NativeHandle = null;
    }

    /// <summary>RGBA bytes regardless of the stored format.</summary>
    public byte[] ToRgba()
    {
        if (Format == TextureFormat.Rgba32) return (byte[])Pixels.Clone();
        var rgba = new byte[Width * Height * 4];
        for (int i = 0, j = 0; i < Pixels.Length; i += 3, j += 4)
        {
            rgba[j] = Pixels[i];
            rgba[j + 1] = Pixels[i + 1];
            rgba[j + 2] = Pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return rgba;
    }
}
