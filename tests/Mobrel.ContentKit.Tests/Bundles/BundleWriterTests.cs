/*
 * Writes small bundles in memory with BundleWriter and reads them back through TestBundle, so the
 * manifest and the archive entries are checked together. Other tests pin down when a bad bundle is
 * refused: a bad or repeated name while assets are being added, an empty or oversized bundle only
 * in ToArray. The entry-name rule is also tested directly.
 */
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Tests.Support;

namespace Mobrel.ContentKit.Tests.Bundles;

public sealed class BundleWriterTests
{
    [Fact]
    public void Assets_keep_the_order_they_were_added_in_and_carry_their_files()
    {
        var bytes = new BundleWriter()
            .AddModel("model", [1, 2, 3], "{}")
            .AddTexture("picture", [4, 5])
            .AddText("words", "CAT\n")
            .ToArray();
        var bundle = new TestBundle(bytes);

        // The expected lists are in the order of the Add calls, and xUnit compares sequences
        // element by element, so sorting assets by name or kind would fail here.
        Assert.Equal(["model", "picture", "words"], bundle.Assets.Select(a => a.GetProperty("name").GetString()));
        Assert.Equal(["model", "texture", "text"], bundle.Assets.Select(a => a.GetProperty("kind").GetString()));
        Assert.Equal([1, 2, 3], bundle.File(bundle.Asset("model"), "model"));
        Assert.Equal("{}"u8.ToArray(), bundle.File(bundle.Asset("model"), "animator"));
        Assert.Equal([4, 5], bundle.File(bundle.Asset("picture"), "image"));
        Assert.Equal("CAT\n"u8.ToArray(), bundle.File(bundle.Asset("words"), "text"));
    }

    [Fact]
    public void A_model_without_animator_names_no_animator_file()
    {
        var bundle = new TestBundle(new BundleWriter().AddModel("apple", [9]).ToArray());
        Assert.Null(bundle.OptionalFile(bundle.Asset("apple"), "animator"));
        // The exact list also proves that no empty animator entry is written and that the manifest
        // precedes the model.
        Assert.Equal(["bundle.json", "models/apple.glb"], bundle.EntryNames);
    }

    [Fact]
    public void Same_assets_give_the_same_bytes()
    {
        // Each call uses a new writer, so a time stamp or an unstable order in the output would
        // make the two arrays differ.
        static byte[] Make() => new BundleWriter().AddModel("m", [1, 2, 3, 4, 5]).AddTexture("t", new byte[5000]).ToArray();
        Assert.Equal(Make(), Make());
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/../../b")]
    [InlineData("back\\slash")]
    [InlineData("c:drive")]
    [InlineData("tab\tname")]
    public void Asset_names_that_make_a_bad_entry_name_are_refused(string name)
    {
        // The exception must come from AddModel itself, since ToArray is not called here.
        Assert.Throws<ArgumentException>(() => new BundleWriter().AddModel(name, [1]));
    }

    [Fact]
    public void Duplicate_assets_and_empty_bundles_are_refused()
    {
        // Names are unique across kinds: a texture may not reuse a model's name.
        Assert.Throws<InvalidOperationException>(() => new BundleWriter().AddModel("a", [1]).AddTexture("a", [2]));
        Assert.Throws<InvalidOperationException>(() => new BundleWriter().ToArray());
    }

    [Fact]
    public void A_bundle_over_the_reader_s_size_limit_is_refused()
    {
        // The model alone takes the whole allowance, so the manifest's bytes push the total over
        // it.
        var writer = new BundleWriter().AddModel("big", new byte[BundleLimits.MaxUnpackedBytes]);
        Assert.Throws<InvalidOperationException>(() => writer.ToArray());
    }

    [Theory]
    [InlineData("models/a.glb", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("/rooted", false)]
    [InlineData("a//b", false)]
    [InlineData("a/./b", false)]
    [InlineData("a/..", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/x", false)]
    [InlineData("models/line\nbreak.glb", false)]
    public void Entry_name_rule(string name, bool valid)
    {
        Assert.Equal(valid, BundleEntryName.IsValid(name));
    }
}
