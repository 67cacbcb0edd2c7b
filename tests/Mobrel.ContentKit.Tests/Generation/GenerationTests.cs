/*
 * Runs the content generator and its command line against real folders on disk and checks what
 * lands there: repeatable bytes, a manifest that agrees with the files, replacement of earlier
 * output and refusal to touch a foreign folder. Tests that write do so beneath a temporary root of
 * their own, since xUnit creates a new instance for each test and disposes it afterwards.
 * ReadFolder turns a written folder into a sorted map from path to bytes, which the tests then
 * compare or search.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Mobrel.ContentKit.Cli;
using Mobrel.ContentKit.Generation;

namespace Mobrel.ContentKit.Tests.Generation;

public sealed class GenerationTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not a folder. The GUID keeps tests that run at the same time out
    /// of each other's output.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mobrel-contentkit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only print usage or the version never create the root, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Backslashes become slashes so that the keys match the manifest's paths on Windows too. The
    /// ordinal sort gives two folders with the same files the same key order, whatever the culture.
    /// </summary>
    private static SortedDictionary<string, byte[]> ReadFolder(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);

    [Fact]
    public void Generating_twice_gives_identical_bytes()
    {
        var a = Path.Combine(root, "a");
        var b = Path.Combine(root, "b");
        ContentGenerator.Generate(a);
        ContentGenerator.Generate(b);
        var first = ReadFolder(a);
        var second = ReadFolder(b);
        // Equal keys are asserted first, so the lookup of second[path] below cannot miss.
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (path, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[path]), $"{path} differs between runs");
    }

    [Fact]
    public void Folder_holds_the_manifest_s_files_with_their_hashes_and_the_stamp_of_this_version()
    {
        var folder = Path.Combine(root, "content");
        ContentGenerator.Generate(folder);
        var files = ReadFolder(folder);
        Assert.Equal(GeneratorVersion.Value + "\n", System.Text.Encoding.UTF8.GetString(files["stamp.txt"]));

        var manifest = JsonDocument.Parse(files["manifest.json"]).RootElement;
        Assert.Equal(GeneratorVersion.Value, manifest.GetProperty("version").GetString());
        var listed = manifest.GetProperty("files").EnumerateArray().ToList();
        // A listed path without a file makes the indexer throw, so this loop also proves that each
        // entry exists. Hashes are compared as lower-case hex.
        foreach (var entry in listed)
        {
            var bytes = files[entry.GetProperty("path").GetString()!];
            Assert.Equal(entry.GetProperty("bytes").GetInt32(), bytes.Length);
            Assert.Equal(entry.GetProperty("sha256").GetString(), Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
        // Everything but the manifest itself and the stamp is listed.
        Assert.Equal(files.Keys.Except(["manifest.json", "stamp.txt"]).Order(), listed.Select(e => e.GetProperty("path").GetString()).Order());
        Assert.True(manifest.GetProperty("arItems").GetArrayLength() >= 4);
        Assert.True(manifest.GetProperty("puzzleKeys").GetArrayLength() >= 3);
        Assert.Equal(2, manifest.GetProperty("coloringPages").GetArrayLength());
    }

    [Fact]
    public void Regenerating_replaces_an_old_content_folder_and_drops_files_no_longer_made()
    {
        var folder = Path.Combine(root, "content");
        ContentGenerator.Generate(folder);
        // An outdated stamp and a stray word list stand for older output: the second run must
        // rewrite the first and remove the second.
        File.WriteAllText(Path.Combine(folder, "stamp.txt"), "0\n");
        File.WriteAllText(Path.Combine(folder, "words", "OLD.txt"), "GONE\n");
        ContentGenerator.Generate(folder);
        Assert.False(File.Exists(Path.Combine(folder, "words", "OLD.txt")));
        Assert.Equal(GeneratorVersion.Value + "\n", File.ReadAllText(Path.Combine(folder, "stamp.txt")));
    }

    [Fact]
    public void A_folder_the_generator_did_not_make_is_left_alone()
    {
        var folder = Path.Combine(root, "precious");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        var error = new StringWriter();
        var code = CommandLine.Run(["generate", "--out", folder], new StringWriter(), error);
        // A refused folder gives exit code 1, while a command line that is not understood gives 2.
        Assert.Equal(1, code);
        Assert.Contains("not made by the content generator", error.ToString());
        Assert.Equal(["notes.txt"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("paint")]
    [InlineData("generate --colour red")]
    public void Unknown_commands_print_the_usage(string commandLine)
    {
        var error = new StringWriter();
        // RemoveEmptyEntries turns "" into no arguments at all, not into one empty argument.
        Assert.Equal(2, CommandLine.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), new StringWriter(), error));
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public void Version_command_prints_the_content_version()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(["version"], output, new StringWriter()));
        Assert.Equal(GeneratorVersion.Value, output.ToString().Trim());
        Assert.Equal(File.ReadAllText(Path.Combine(RepoRoot(), "src", "Mobrel.ContentKit", "ContentVersion.txt")).Trim(), GeneratorVersion.Value);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the nearest one holding Mobrel.slnx. Parent is
        // null at the top of the drive, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mobrel.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("repository root");
    }
}
