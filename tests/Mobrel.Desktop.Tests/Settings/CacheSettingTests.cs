/*
 * Checks the cache size as SettingsLoader reads it from a settings file, then a started run that
 * gets both a new size and the order to empty its cache. The second test fills the cache folder
 * itself before AppRun.StartAsync, because the emptying happens during the start.
 */
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Settings;
using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Engine.Web.Caching;

namespace Mobrel.Desktop.Tests.Settings;

/// <summary>The content cache's size setting and the command line's --clear-cache.</summary>
public sealed class CacheSettingTests
{
    /// <summary>
    /// A quoted whole number counts like a bare one, and zero is valid, so "0" gives 0 without a
    /// warning. A missing entry also gives no warning; only a value that was given and refused
    /// does.
    /// </summary>
    [Theory]
    [InlineData("""{ "CacheMegabytes": 64 }""", 64, false)]
    [InlineData("""{ "CacheMegabytes": "0" }""", 0, false)]
    [InlineData("""{ "CacheMegabytes": -5 }""", DesktopSettings.DefaultCacheMegabytes, true)]
    [InlineData("""{ "CacheMegabytes": 1.5 }""", DesktopSettings.DefaultCacheMegabytes, true)]
    [InlineData("""{ "CacheMegabytes": "lots" }""", DesktopSettings.DefaultCacheMegabytes, true)]
    [InlineData("""{ "CacheMegabytes": 99999999 }""", DesktopSettings.DefaultCacheMegabytes, true)]
    [InlineData("{}", DesktopSettings.DefaultCacheMegabytes, false)]
    public void The_size_is_a_whole_number_of_megabytes_and_anything_else_keeps_the_default_with_a_warning(string file, int megabytes, bool warned)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("settings.json"), file);
        // The first path does not exist and the other layers are empty, so the result comes from
        // settings.json or the default.
        var s = SettingsLoader.Load(temp.File("none.json"), temp.File("settings.json"), new Dictionary<string, string?>(), new Dictionary<SettingKey, string>());
        Assert.Equal(megabytes, s.CacheMegabytes);
        Assert.Equal(warned, s.Warnings.Any(w => w.Contains("CacheMegabytes", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Clear_cache_empties_the_cache_before_the_run_and_the_run_keeps_its_size_setting()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, AppRun.CacheFolderName);
        // Uses the folder the run will open under the same data directory; the two entries stored
        // here are the 2 in the message checked at the end.
        var earlier = new ContentCache(folder);
        earlier.Store("http://127.0.0.1:1/content/a-Android", [1, 2, 3], new Dictionary<string, string> { ["ETag"] = "\"a\"" });
        earlier.Store("http://127.0.0.1:1/content/b-Android", [4, 5, 6], new Dictionary<string, string> { ["ETag"] = "\"b\"" });

        var options = CommandLine.Parse(["--headless", "--clear-cache", "--cache-megabytes", "7", "--data-dir", temp.Path, "--frames", "1"], out var error)!;
        Assert.Null(error);
        Assert.True(options.ClearCache);
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options, TextWriter.Null, stderr);
        Assert.NotNull(run);
        await using (run)
        {
            // Read right after the start, without calling RunHeadless, so the empty list is the
            // work of the start. The 7 megabytes become 7340032 bytes.
            var cache = run!.Engine.GetService<ContentCache>();
            Assert.Equal(7L * 1024 * 1024, cache.MaxBytes);
            Assert.Empty(cache.Urls);
        }
        // Looks at the disk once the run is disposed. GetFiles throws if the folder is missing, so
        // the emptying must leave the folder itself in place.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains("The content cache was emptied (2 bundles removed).", stderr.ToString());
    }
}
