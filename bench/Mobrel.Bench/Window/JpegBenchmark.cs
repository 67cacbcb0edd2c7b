/*
 * Times three ways of turning one generated picture into a quality 75 JPEG and prints medians over
 * the same number of runs. The picture is built once, then goes to the engine's encoder, to
 * libturbojpeg in this process if it loads, and, written out as a PPM file, to a cjpeg process per
 * run. The engine's median is kept until the end, where it is divided by cjpeg's. A missing
 * reference encoder only shortens the report; the exit code stays 0.
 */
using System.Diagnostics;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Bench.Window;

/// <summary>
/// JPEG at quality 75 of a 1080 × 1920 picture (the colouring capture's size on a phone): the engine's encoder
/// against libjpeg-turbo's cjpeg on the same pixels. cjpeg runs as a process per encoding, so its time includes
/// starting up and reading the file; its bare start-up is measured too and shown apart.
/// </summary>
internal static class JpegBenchmark
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int Runs = 15;

    public static int Run(string[] args)
    {
        Console.WriteLine("== JPEG quality 75, 1080 x 1920");
        var picture = CameraLikePicture();
        // These untimed encodings keep JIT compilation and first-use set-up out of the measured
        // runs.
        for (int i = 0; i < 3; i++) ImageCodec.EncodeJpeg(picture, 75);
        var ours = new List<double>();
        byte[] encoded = Array.Empty<byte>();
        for (int i = 0; i < Runs; i++)
        {
            var sw = Stopwatch.StartNew();
            encoded = ImageCodec.EncodeJpeg(picture, 75);
            ours.Add(sw.Elapsed.TotalMilliseconds);
        }
        double oursMs = Stats.Median(ours);
        Console.WriteLine($"engine encoder: {oursMs,8:0.00} ms  ({encoded.Length / 1024} KiB, {ImageCodec.JpegEncoderName})");
        // This first call both tests for the library and warms it up; its result supplies the
        // printed size, while the timed calls discard theirs.
        if (TurboJpeg.Encode(picture.Pixels, Width, Height, 75) is { } turbo)
        {
            var times = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                var sw = Stopwatch.StartNew();
                TurboJpeg.Encode(picture.Pixels, Width, Height, 75);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"libturbojpeg in-process (for comparison): {Stats.Median(times):0.00} ms  ({turbo.Length / 1024} KiB)");
        }

        var dir = Directory.CreateTempSubdirectory("mobrel-jpeg-bench");
        try
        {
            var ppm = Path.Combine(dir.FullName, "in.ppm");
            WritePpm(picture, ppm);
            var output = Path.Combine(dir.FullName, "out.jpg");
            // An untimed trial run: it shows whether cjpeg can be started and accepts the file,
            // and it brings program and picture into the disk cache. The early return still passes
            // through the finally block, which removes the directory.
            if (!RunCjpeg(new[] { "-quality", "75", "-outfile", output, ppm }, out _))
            {
                Console.WriteLine("cjpeg is not available (install libjpeg-turbo-progs); no reference, no ratio.");
                return 0;
            }
            var theirs = new List<double>();
            var startup = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                RunCjpeg(new[] { "-quality", "75", "-outfile", output, ppm }, out var ms);
                theirs.Add(ms);
                RunCjpeg(new[] { "-version" }, out var s);
                startup.Add(s);
            }
            double theirsMs = Stats.Median(theirs), startupMs = Stats.Median(startup);
            Console.WriteLine($"cjpeg process:  {theirsMs,8:0.00} ms  ({new FileInfo(output).Length / 1024} KiB), of which start-up about {startupMs:0.00} ms");
            // Medians of 12 ms for the engine, 10 ms for cjpeg and 4 ms for start-up give 1.20 and
            // 12 / 6 = 2.00. The two cjpeg medians come from separate processes, so their
            // difference can reach zero or below; the floor of 0.01 keeps the divisor positive.
            Console.WriteLine($"ratio engine / cjpeg: {oursMs / theirsMs:0.00} (goal: within 2); against cjpeg without its start-up: {oursMs / Math.Max(0.01, theirsMs - startupMs):0.00}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        return 0;
    }

    /// <summary>Smooth light with edges and sensor noise, like a photo of a printed page on a table.</summary>
    private static Texture2D CameraLikePicture()
    {
        // The fixed seed gives the same noise, and so the same encoding work, on each run of the
        // benchmark.
        var random = new Random(11);
        var pixels = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float fx = x / (float)Width, fy = y / (float)Height;
                bool page = fx > 0.15f && fx < 0.85f && fy > 0.2f && fy < 0.75f;
                float r = 0.55f + 0.25f * fx, g = 0.42f + 0.2f * fy, b = 0.3f;
                if (page)
                {
                    r = g = b = 0.9f;
                    // Integer division cuts the page into 40-pixel cells, inked where column plus
                    // row is a multiple of 7: x = 200, y = 640 gives 5 + 16 = 21, so ink. The
                    // second test draws a sine curve about 15 pixels thick.
                    bool ink = ((x / 40 + y / 40) % 7 == 0) || MathF.Abs(MathF.Sin(fx * 30) * 0.1f + 0.45f - fy) < 0.004f;
                    if (ink) r = g = b = 0.1f;
                    else if ((x - 540) * (x - 540) + (y - 900) * (y - 900) < 150 * 150) { r = 0.9f; g = 0.3f; b = 0.2f; }
                }
                int i = (y * Width + x) * 3;
                // One value between -0.03 and 0.03, about 7 levels of 255, shifts all three
                // channels alike, so the noise changes brightness rather than hue.
                float noise = (float)(random.NextDouble() - 0.5) * 0.06f;
                pixels[i] = ToByte(r + noise);
                pixels[i + 1] = ToByte(g + noise);
                pixels[i + 2] = ToByte(b + noise);
            }
        }
        return new Texture2D(Width, Height, TextureFormat.Rgb24, pixels);
    }

    /// <summary>
    /// Truncates rather than rounds, so 0.9 becomes 229; values outside 0 to 1 are clamped instead
    /// of wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

    private static void WritePpm(Texture2D picture, string path)
    {
        using var f = File.Create(path);
        // Binary PPM is a text header with size and maximum value, followed directly by RGB bytes,
        // so the Rgb24 pixels can be written unchanged.
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{picture.Width} {picture.Height}\n255\n");
        f.Write(header);
        f.Write(picture.Pixels);
    }

    /// <summary>
    /// The time runs from before the process starts until it has exited, and stays 0 if it cannot
    /// be started. Returns false for a missing program or a failing exit code, except that a
    /// -version call counts as success whatever its code.
    /// </summary>
    private static bool RunCjpeg(string[] args, out double milliseconds)
    {
        milliseconds = 0;
        var psi = new ProcessStartInfo("cjpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Draining the error pipe before waiting matters: a child blocked on a full pipe would
            // never exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            milliseconds = sw.Elapsed.TotalMilliseconds;
            return p.ExitCode == 0 || args[0] == "-version";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
