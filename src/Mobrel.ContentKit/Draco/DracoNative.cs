using System.Runtime.InteropServices;

namespace Mobrel.ContentKit.Draco;

/// <summary>
/// The tool's Draco decoder, "MobrelDraco" (native/MobrelDraco), looked for beside the tool where the build copies it
/// and loaded on first use. When it is missing <see cref="Available"/> is false and the tool says so in one line;
/// nothing here throws for that. Every entry takes the exact size of what it writes, and the library checks it.
/// </summary>
public static unsafe class DracoNative
{
    public const string LibraryName = "MobrelDraco";

    public const int Ok = 0;
    public const int NoAttribute = 4;
    public const int WrongSize = 6;

    private static readonly Lazy<Entries?> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether the decoder loaded.</summary>
    public static bool Available => !MissingOnThisThread && Loaded.Value is not null;

    /// <summary>For tests: the tool on this thread behaves as a build without the decoder does.</summary>
    [ThreadStatic] public static bool MissingOnThisThread;

    /// <summary>The one line for a model that needs the decoder on a build without it.</summary>
    public const string Missing =
        "the model uses Draco mesh compression (KHR_draco_mesh_compression), which this build of the tool cannot decode (its Draco decoder was not built): install libdraco-dev and cmake, build the tool again, or export the model without mesh compression";

    private sealed class Entries
    {
        public delegate* unmanaged<byte*, long, IntPtr*, int> Decode;
        public delegate* unmanaged<IntPtr, long> PointCount;
        public delegate* unmanaged<IntPtr, long> IndexCount;
        public delegate* unmanaged<IntPtr, uint*, long, int> Indices;
        public delegate* unmanaged<IntPtr, uint, int, int, void*, long, int> Attribute;
        public delegate* unmanaged<IntPtr, void> Free;
        public delegate* unmanaged<int, IntPtr> StatusText;
        public delegate* unmanaged<long, IntPtr> EncoderNew;
        public delegate* unmanaged<IntPtr, int, int, int, int, void*, long, int> EncoderAddAttribute;
        public delegate* unmanaged<IntPtr, uint*, long, int> EncoderSetTriangles;
        public delegate* unmanaged<IntPtr, int, int, int, int, int, byte**, long*, int> Encode;
        public delegate* unmanaged<byte*, void> FreeBytes;
        public delegate* unmanaged<IntPtr, void> EncoderFree;
    }

    private static Entries? Load()
    {
        string file = OperatingSystem.IsWindows() ? LibraryName + ".dll" : OperatingSystem.IsMacOS() ? "lib" + LibraryName + ".dylib" : "lib" + LibraryName + ".so";
        foreach (var folder in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(DracoNative).Assembly.Location) })
        {
            if (string.IsNullOrEmpty(folder)) continue;
            var path = Path.Combine(folder, file);
            if (!File.Exists(path) || !NativeLibrary.TryLoad(path, out var h)) continue;
            try
            {
                return new Entries
                {
                    Decode = (delegate* unmanaged<byte*, long, IntPtr*, int>)NativeLibrary.GetExport(h, "MobrelDraco_Decode"),
                    PointCount = (delegate* unmanaged<IntPtr, long>)NativeLibrary.GetExport(h, "MobrelDraco_PointCount"),
                    IndexCount = (delegate* unmanaged<IntPtr, long>)NativeLibrary.GetExport(h, "MobrelDraco_IndexCount"),
                    Indices = (delegate* unmanaged<IntPtr, uint*, long, int>)NativeLibrary.GetExport(h, "MobrelDraco_Indices"),
                    Attribute = (delegate* unmanaged<IntPtr, uint, int, int, void*, long, int>)NativeLibrary.GetExport(h, "MobrelDraco_Attribute"),
                    Free = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(h, "MobrelDraco_Free"),
                    StatusText = (delegate* unmanaged<int, IntPtr>)NativeLibrary.GetExport(h, "MobrelDraco_StatusText"),
                    EncoderNew = (delegate* unmanaged<long, IntPtr>)NativeLibrary.GetExport(h, "MobrelDraco_EncoderNew"),
                    EncoderAddAttribute = (delegate* unmanaged<IntPtr, int, int, int, int, void*, long, int>)NativeLibrary.GetExport(h, "MobrelDraco_EncoderAddAttribute"),
                    EncoderSetTriangles = (delegate* unmanaged<IntPtr, uint*, long, int>)NativeLibrary.GetExport(h, "MobrelDraco_EncoderSetTriangles"),
                    Encode = (delegate* unmanaged<IntPtr, int, int, int, int, int, byte**, long*, int>)NativeLibrary.GetExport(h, "MobrelDraco_Encode"),
                    FreeBytes = (delegate* unmanaged<byte*, void>)NativeLibrary.GetExport(h, "MobrelDraco_FreeBytes"),
                    EncoderFree = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(h, "MobrelDraco_EncoderFree"),
                };
            }
            catch (EntryPointNotFoundException)
            {
                // A file of that name without our entries is not our decoder.
                NativeLibrary.Free(h);
            }
        }
        return null;
    }

    private static Entries Lib => Loaded.Value ?? throw new InvalidOperationException(Missing);

    /// <summary>The library's short text for a status.</summary>
    public static string StatusText(int status) => Marshal.PtrToStringUTF8(Lib.StatusText(status)) ?? "an unknown failure";

    /// <summary>A decoded mesh; dispose it.</summary>
    public sealed class Mesh : IDisposable
    {
        private IntPtr handle;

        internal Mesh(IntPtr handle) => this.handle = handle;

        public long Points => Lib.PointCount(Handle);

        public long IndexCount => Lib.IndexCount(Handle);

        private IntPtr Handle => handle != IntPtr.Zero ? handle : throw new ObjectDisposedException(nameof(Mesh));

        /// <summary>The triangles' corners into <paramref name="into"/>, which must be exactly <see cref="IndexCount"/> long.</summary>
        public int Indices(Span<uint> into)
        {
            fixed (uint* p = into) return Lib.Indices(Handle, p, into.Length);
        }

        /// <summary>The attribute <paramref name="uniqueId"/> as <paramref name="components"/> values of a glTF component type a point.</summary>
        public int Attribute(uint uniqueId, int componentType, int components, Span<byte> into)
        {
            fixed (byte* p = into) return Lib.Attribute(Handle, uniqueId, componentType, components, p, into.Length);
        }

        public void Dispose()
        {
            if (handle == IntPtr.Zero) return;
            Lib.Free(handle);
            handle = IntPtr.Zero;
        }
    }

    /// <summary>Decodes one compressed primitive; null with the library's status when it does not decode.</summary>
    public static Mesh? Decode(ReadOnlySpan<byte> data, out int status)
    {
        IntPtr mesh;
        fixed (byte* p = data) status = Lib.Decode(p, data.Length, &mesh);
        return status == Ok ? new Mesh(mesh) : null;
    }

    /// <summary>An attribute for <see cref="Encode"/>: kind 0 position, 1 normal, 2 colour, 3 texture coordinate, 4 generic.</summary>
    public readonly record struct EncodeAttribute(int Kind, int ComponentType, int Components, bool Normalized, byte[] Values);

    /// <summary>
    /// Encodes a triangle mesh as a Draco stream, with the unique id of each attribute in the order given (for test
    /// fixtures: the tool itself never encodes). Quantization bits of 0 leave that kind of attribute as it is.
    /// </summary>
    public static byte[] Encode(long points, IReadOnlyList<EncodeAttribute> attributes, uint[] indices, out int[] ids,
        int positionBits = 14, int normalBits = 10, int texcoordBits = 12, int genericBits = 0, int speed = 5)
    {
        var lib = Lib;
        var encoder = lib.EncoderNew(points);
        if (encoder == IntPtr.Zero) throw new ArgumentException("no points to encode");
        try
        {
            ids = new int[attributes.Count];
            for (int i = 0; i < attributes.Count; i++)
            {
                var a = attributes[i];
                fixed (byte* v = a.Values) ids[i] = lib.EncoderAddAttribute(encoder, a.Kind, a.ComponentType, a.Components, a.Normalized ? 1 : 0, v, a.Values.Length);
                if (ids[i] < 0) throw new ArgumentException($"attribute {i} does not fit {points} points");
            }
            fixed (uint* ix = indices)
            {
                int set = lib.EncoderSetTriangles(encoder, ix, indices.Length);
                if (set != Ok) throw new ArgumentException(StatusText(set));
            }
            byte* bytes;
            long size;
            int status = lib.Encode(encoder, positionBits, normalBits, texcoordBits, genericBits, speed, &bytes, &size);
            if (status != Ok) throw new InvalidOperationException(StatusText(status));
            try
            {
                return new ReadOnlySpan<byte>(bytes, checked((int)size)).ToArray();
            }
            finally
            {
                lib.FreeBytes(bytes);
            }
        }
        finally
        {
            lib.EncoderFree(encoder);
        }
    }
}
