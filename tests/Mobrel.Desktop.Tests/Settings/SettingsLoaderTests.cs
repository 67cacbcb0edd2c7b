using Mobrel.Desktop.Settings;

namespace Mobrel.Desktop.Tests.Settings;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static Dictionary<SettingKey, string> NoCli() => new();

    private static Dictionary<string, string?> Env(params (string, string?)[] pairs) => pairs.ToDictionary(p => p.Item1, p => p.Item2);

    [Fact]
    public void EachLayerOverridesTheOnesBefore()
    {
        var app = Write("appsettings.json", """
            { "ContentStoreUrl": "https://app.example/content/", "ColoringStoreUrl": "https://app.example/coloring/",
              "QuizBaseUrl": "https://app.example/api/v1", "QuizId": "from-app" }
            """);
        var user = Write("settings.json", """{ "ColoringStoreUrl": "https://user.example/coloring/", "QuizBaseUrl": "https://user.example/api/v1", "QuizId": "from-user" }""");
        var env = Env(("MOBREL_QUIZ_BASE_URL", "https://env.example/api/v1"), ("MOBREL_QUIZ_ID", "from-env"));
        var cli = new Dictionary<SettingKey, string> { [SettingKeys.QuizId] = "from-cli" };

        var s = SettingsLoader.Load(app, user, env, cli);

        Assert.Equal("https://app.example/content/", s.ContentStoreUrl);
        Assert.Equal(SettingSource.AppSettings, s.SourceOf(SettingKeys.ContentStoreUrl));
        Assert.Equal("https://user.example/coloring/", s.ColoringStoreUrl);
        Assert.Equal(SettingSource.UserSettings, s.SourceOf(SettingKeys.ColoringStoreUrl));
        Assert.Equal("https://env.example/api/v1", s.QuizBaseUrl);
        Assert.Equal(SettingSource.Environment, s.SourceOf(SettingKeys.QuizBaseUrl));
        Assert.Equal("from-cli", s.QuizId);
        Assert.Equal(SettingSource.CommandLine, s.SourceOf(SettingKeys.QuizId));
        Assert.Null(s.QuizToken);
        Assert.Equal(SettingSource.Unset, s.SourceOf(SettingKeys.QuizToken));
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void EmptyValuesAndMissingFilesLeaveTheLowerLayer()
    {
        var app = Write("appsettings.json", """{ "QuizId": "from-app", "Language": null }""");
        var s = SettingsLoader.Load(app, Path.Combine(folder, "none.json"), Env(("MOBREL_QUIZ_ID", "  ")), new Dictionary<SettingKey, string> { [SettingKeys.Language] = "" });

        Assert.Equal("from-app", s.QuizId);
        Assert.Null(s.Language);
        Assert.Empty(s.Warnings);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("\"just text\"")]
    public void AFileThatIsNoSettingsObjectIsIgnoredWithAWarning(string text)
    {
        var app = Write("appsettings.json", """{ "QuizId": "from-app" }""");
        var user = Write("settings.json", text);

        var s = SettingsLoader.Load(app, user, Env(), NoCli());

        Assert.Equal("from-app", s.QuizId);
        var warning = Assert.Single(s.Warnings);
        Assert.Contains(user, warning, StringComparison.Ordinal);
        Assert.Contains("ignored", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void ASettingNamedTwiceIsLeftOutWithAWarningThatQuotesNeitherValue()
    {
        var app = Write("appsettings.json", """{ "QuizId": "from-app" }""");
        var user = Write("settings.json", """{ "QuizId": "first-value", "Language": "fr", "quizid": "second-value" }""");

        var s = SettingsLoader.Load(app, user, Env(), NoCli());

        Assert.Equal("from-app", s.QuizId);
        Assert.Equal("fr", s.Language);
        var warning = Assert.Single(s.Warnings);
        Assert.Equal($"Settings file {user} names the setting QuizId more than once; it is ignored.", warning);
    }

    [Fact]
    public void ABrokenOrOversizedFileLeavesEveryOtherLayerInPlace()
    {
        var app = Write("appsettings.json", new string(' ', (1 << 20) + 1) + "{}");
        var user = Write("settings.json", """{ "QuizId": "from-user", "QuizBaseUrl": """);
        var env = Env(("MOBREL_QUIZ_BASE_URL", "https://env.example/api/v1"));
        var cli = new Dictionary<SettingKey, string> { [SettingKeys.Language] = "fr" };

        var s = SettingsLoader.Load(app, user, env, cli);

        Assert.Null(s.QuizId);
        Assert.Equal("https://env.example/api/v1", s.QuizBaseUrl);
        Assert.Equal(SettingSource.Environment, s.SourceOf(SettingKeys.QuizBaseUrl));
        Assert.Equal("fr", s.Language);
        Assert.Equal(
            [$"Settings file {app} is larger than 1 MiB; it is ignored.", $"Settings file {user} could not be read (not valid JSON at line 1); it is ignored."],
            s.Warnings);
    }

    [Theory]
    [InlineData("a link to a device that never ends")]
    [InlineData("a pipe nobody writes to")]
    [InlineData("a folder")]
    public async Task ASettingsFileThatIsNoRegularFileIsIgnoredWithAWarningAtOnce(string what)
    {
        var app = Write("appsettings.json", """{ "QuizId": "from-app" }""");
        var user = Path.Combine(folder, "settings.json");
        switch (what)
        {
            case "a link to a device that never ends":
                File.CreateSymbolicLink(user, "/dev/zero");
                break;
            case "a pipe nobody writes to":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [user])!) await mkfifo.WaitForExitAsync();
                Assert.True(File.Exists(user));
                break;
            default:
                Directory.CreateDirectory(user);
                break;
        }

        // Bounded in time and memory: a read that waits on the pipe never comes back, and one that runs on through
        // the device takes gigabytes before it gives up.
        var load = Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var settings = SettingsLoader.Load(app, user, Env(), NoCli());
            return (Settings: settings, Allocated: GC.GetAllocatedBytesForCurrentThread() - before);
        });
        Assert.True(ReferenceEquals(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10)))), $"{what}: the settings were still being read");
        var (s, allocated) = await load;
        Assert.True(allocated < 32L * 1024 * 1024, $"{what}: reading the settings took {allocated} bytes");

        Assert.Equal("from-app", s.QuizId);
        var warning = Assert.Single(s.Warnings);
        Assert.StartsWith($"Settings file {user} ", warning, StringComparison.Ordinal);
        Assert.EndsWith("; it is ignored.", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://files.example/content/")]
    [InlineData("content/")]
    [InlineData("https://user:secret@store.example/content/")]
    [InlineData("https://store.example/content/?key=1")]
    [InlineData("not a url")]
    public void AServiceAddressThatIsNoPlainHttpUrlIsRefusedWithoutQuotingIt(string value)
    {
        var s = SettingsLoader.Load(null, null, Env(("MOBREL_CONTENT_STORE_URL", value)), NoCli());

        Assert.Null(s.ContentStoreUrl);
        var warning = Assert.Single(s.Warnings);
        Assert.Contains("MOBREL_CONTENT_STORE_URL", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(value, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownAndNonTextMembersAreNamedInWarningsAndSkipped()
    {
        var user = Write("settings.json", """{ "QuizToken": 12345, "Colour": "blue", "quizid": "case-folded" }""");

        var s = SettingsLoader.Load(null, user, Env(), NoCli());

        Assert.Equal("case-folded", s.QuizId);
        Assert.Null(s.QuizToken);
        Assert.Equal(2, s.Warnings.Count);
        Assert.Contains(s.Warnings, w => w.Contains("'Colour'", StringComparison.Ordinal));
        Assert.Contains(s.Warnings, w => w.Contains("QuizToken", StringComparison.Ordinal) && !w.Contains("12345", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTokenIsDescribedOnlyAsSet()
    {
        const string token = "eyJhbGciOiJIUzI1NiJ9.secret-part.signature";
        var s = SettingsLoader.Load(null, null, Env(("MOBREL_QUIZ_TOKEN", token)), NoCli());

        Assert.Equal(token, s.QuizToken);
        var lines = s.Describe().ToList();
        Assert.Contains("QuizToken = (set) [Environment]", lines);
        Assert.DoesNotContain(lines, l => l.Contains("secret-part", StringComparison.Ordinal));
    }
}
