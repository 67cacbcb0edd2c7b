/*
 * Checks how a content key becomes a download address: the base, the key escaped as one path
 * segment, a dash and the platform. The first theory compares whole addresses from
 * BundleAddress.For, while the other two call UrlPathSegment.Escape directly for the rules that
 * must hold for a key.
 */
using Mobrel.Module.Content;

namespace Mobrel.Module.Tests.Content;

public sealed class BundleAddressTests
{
    /// <summary>
    /// Dots are escaped only when the key is nothing but dots: ".." becomes "%2E%2E", while
    /// "../secrets" keeps them because its slash turns into "%2F". An empty key still gives an
    /// address, ending in "-Android".
    /// </summary>
    [Theory]
    [InlineData("butterflylifecycle8", "https://store.example/b/butterflylifecycle8-Android")]
    [InlineData("RedApple2", "https://store.example/b/RedApple2-Android")]
    [InlineData("plant_growth-4.v2~x", "https://store.example/b/plant_growth-4.v2~x-Android")]
    [InlineData("red apple", "https://store.example/b/red%20apple-Android")]
    [InlineData("a/b", "https://store.example/b/a%2Fb-Android")]
    [InlineData("../secrets", "https://store.example/b/..%2Fsecrets-Android")]
    [InlineData("..", "https://store.example/b/%2E%2E-Android")]
    [InlineData(".", "https://store.example/b/%2E-Android")]
    [InlineData("key?x=1#top", "https://store.example/b/key%3Fx%3D1%23top-Android")]
    [InlineData("100%", "https://store.example/b/100%25-Android")]
    [InlineData("a\\b", "https://store.example/b/a%5Cb-Android")]
    [InlineData("pomme\u00e9", "https://store.example/b/pomme%C3%A9-Android")]
    [InlineData("", "https://store.example/b/-Android")]
    public void TheAddressIsTheBaseTheKeyAsOneSegmentADashAndThePlatform(string key, string expected) =>
        Assert.Equal(expected, BundleAddress.For("https://store.example/b/", key, "Android"));

    [Theory]
    [InlineData("abcXYZ019")]
    [InlineData("ButterflyLifeCycle8")]
    public void LettersAndDigitsKeepTheirCase(string key) => Assert.Equal(key, UrlPathSegment.Escape(key));

    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("x/../../y")]
    [InlineData("?#%")]
    public void AnEscapedKeyNeverHoldsASeparatorOrADotOnlySegment(string key)
    {
        var escaped = UrlPathSegment.Escape(key);
        Assert.DoesNotContain('/', escaped);
        Assert.DoesNotContain('?', escaped);
        Assert.DoesNotContain('#', escaped);
        // All is true for an empty string too, so an escape that returned nothing would fail here.
        Assert.False(escaped.All(c => c == '.'));
        // Unescaping must give the key back, which rules out passing the checks above by dropping
        // characters.
        Assert.Equal(key, Uri.UnescapeDataString(escaped));
    }
}
