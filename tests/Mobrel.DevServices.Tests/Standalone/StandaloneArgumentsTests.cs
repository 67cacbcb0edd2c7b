/*
 * Checks how the standalone program turns its command line, its default content folder and its
 * signing key setting into values or error texts. The parsers are called directly, with no process
 * or host started. Parse takes the base folder as an argument, so each test passes its own
 * temporary folder and does not depend on the current directory.
 */
using Mobrel.DevServices.Standalone;

namespace Mobrel.DevServices.Tests.Standalone;

public sealed class StandaloneArgumentsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, made by
    /// the constructor and removed by Dispose.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mobrel-args-" + Guid.NewGuid().ToString("N"));

    public StandaloneArgumentsTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void With_no_arguments_it_listens_on_5080_without_printing_a_token()
    {
        var parsed = StandaloneArguments.Parse([], root, out var error);

        Assert.Null(error);
        Assert.NotNull(parsed);
        Assert.Equal(5080, parsed.Port);
        Assert.False(parsed.PrintToken);
        Assert.Equal(Path.Combine(root, "content"), parsed.ContentRoot);
    }

    [Fact]
    public void Port_content_and_token_are_taken_from_the_command_line()
    {
        var parsed = StandaloneArguments.Parse(["--port", "0", "--content", "samples", "--print-token"], root, out var error);

        Assert.Null(error);
        // Records compare by value, so this one assertion covers all four settings. The relative
        // "samples" is expected under the base folder.
        Assert.Equal(new StandaloneArguments(0, Path.Combine(root, "samples"), PrintToken: true, ShowHelp: false), parsed);
    }

    // Each mistake is reported with the reason that belongs to it.
    [Theory]
    [InlineData("--port needs a number from 0 to 65535.", "--port")]
    [InlineData("--port needs a number from 0 to 65535.", "--port", "eighty")]
    [InlineData("--port needs a number from 0 to 65535.", "--port", "-1")]
    [InlineData("--port needs a number from 0 to 65535.", "--port", "70000")]
    [InlineData("--content needs a folder.", "--content")]
    [InlineData("--content needs a folder.", "--content", "")]
    [InlineData("Unknown argument: --token", "--token")]
    [InlineData("Unknown argument: --token", "--port", "0", "--token")]
    public void Mistakes_are_reported_not_guessed(string reason, params string[] args)
    {
        // A mistake yields null and a reason, even when valid arguments came before it, as in
        // "--port 0 --token".
        Assert.Null(StandaloneArguments.Parse(args, root, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Without_a_content_folder_here_the_repository_content_folder_is_used()
    {
        File.WriteAllText(Path.Combine(root, "Mobrel.slnx"), "<Solution />");
        var nested = Directory.CreateDirectory(Path.Combine(root, "src", "Mobrel.DevServices")).FullName;

        // The nested folder has no content folder yet, so the search goes up to the folder that
        // holds Mobrel.slnx. Once the nested folder has its own, that one wins.
        Assert.Equal(Path.Combine(root, "content"), StandaloneArguments.DefaultContent(nested));

        Directory.CreateDirectory(Path.Combine(nested, "content"));
        Assert.Equal(Path.Combine(nested, "content"), StandaloneArguments.DefaultContent(nested));
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData("  ", false, false)]
    [InlineData("c2VjcmV0LWtleS1mb3ItdGVzdHM=", true, false)]
    [InlineData("not base64!", false, true)]
    [InlineData("====", false, true)]
    public void The_signing_key_setting_is_base64_or_unset(string? value, bool hasKey, bool hasError)
    {
        // Null and blank text mean unset: neither a key nor an error. Text that is not base64
        // gives an error and no key.
        var key = SigningKeySetting.Read(value, out var error);

        Assert.Equal(hasKey, key is not null);
        Assert.Equal(hasError, error is not null);
        if (hasKey)
            Assert.Equal("secret-key-for-tests"u8.ToArray(), key);
    }
}
