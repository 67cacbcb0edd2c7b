/*
 * Compares the string tables of the app's languages, with English as the reference set of keys. A
 * key added to or removed from one table alone fails the test.
 */
using Mobrel.Engine.Core;
using Mobrel.Scenes.Strings;

namespace Mobrel.Scenes.Tests.Strings;

public sealed class StringTableCompletenessTests
{
    [Fact]
    public void EveryKeyExistsInEveryLanguageWithAText()
    {
        var engine = new GameEngine();
        AppStrings.Install(engine);
        var english = engine.Strings.KeysOf("en").ToHashSet();
        Assert.NotEmpty(english);
        foreach (var language in AppStrings.Languages)
        {
            var keys = engine.Strings.KeysOf(language).ToHashSet();
            // Set equality catches differences both ways, and the message lists missing and extra
            // keys apart.
            Assert.True(english.SetEquals(keys),
                $"{language}: missing [{string.Join(", ", english.Except(keys))}], extra [{string.Join(", ", keys.Except(english))}]");
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(engine.Strings.GetIn(language, key)), $"{language}: '{key}' is empty");
        }
    }
}
