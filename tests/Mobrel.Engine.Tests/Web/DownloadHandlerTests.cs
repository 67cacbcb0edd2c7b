/*
 * Runs bundle and texture downloads through a real engine, against a local HTTP server or file
 * URLs, and checks what the handlers make of the body. A test builds a request, sends it with the
 * engine, steps frames until it is done and then asks the handler's GetContent for the result. The
 * tests keep two kinds of failure apart: a request that itself failed, and one that succeeded with
 * a body that is not the wanted content.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Tests.Content;
using Mobrel.Engine.Web;
using Mobrel.TestSupport.Web;

namespace Mobrel.Engine.Tests.Web;

public sealed class DownloadHandlerTests
{
    /// <summary>
    /// Routes on the path alone. A test passes an empty array for the body it does not ask for; the
    /// two HTML answers are fixed.
    /// </summary>
    private static LoopbackServer Store(byte[] bundle, byte[] png) => new(ctx => ctx.Request.Url!.AbsolutePath switch
    {
        "/butterflylifecycle8-Android" => LoopbackServer.Reply(ctx, 200, bundle),
        "/page.png" => LoopbackServer.Reply(ctx, 200, png, "image/png"),
        // A store that answers every unknown name with a friendly page and status 200.
        "/portal-Android" => LoopbackServer.Reply(ctx, 200, "<html><body>Welcome!</body></html>", "text/html"),
        _ => LoopbackServer.Reply(ctx, 404, "<html><body>Not found</body></html>", "text/html"),
    });

    [Fact]
    public void ABundleRequestYieldsTheBundle()
    {
        var e = new GameEngine();
        using var server = Store(SampleContent.Bundle(e, out _), Array.Empty<byte>());
        var r = WebRequest.GetContentBundle(server.Url("butterflylifecycle8-Android")).SendWebRequest(e);
        Frames.UntilDone(e, r);

        Assert.Equal(WebRequestResult.Success, r.Result);
        var bundle = BundleDownloadHandler.GetContent(r);
        Assert.NotNull(bundle);
        Assert.Equal("butterflylifecycle8", bundle.GetAllAssetNames()[0]);
        Assert.Null(r.DownloadHandler.Data); // the body is not kept beside the bundle
        // Releasing the request must leave the bundle usable, so the asset is loaded after this
        // call and the test unloads the bundle itself.
        r.Release();
        Assert.False(bundle.IsUnloaded); // the bundle is its owner's to unload
        Assert.NotNull(bundle.LoadAsset("butterflylifecycle8"));
        bundle.Unload(false);
    }

    [Fact]
    public void AnHtmlPageServedWithStatus200IsNotABundle()
    {
        var e = new GameEngine();
        using var server = Store(Array.Empty<byte>(), Array.Empty<byte>());
        var r = WebRequest.GetContentBundle(server.Url("portal-Android")).SendWebRequest(e);
        Frames.UntilDone(e, r);

        var handler = (BundleDownloadHandler)r.DownloadHandler;
        // Status 200 makes the request a success even though the body is useless. GetContent then
        // returns null and the reason stands in the handler's Error, so a caller has to check the
        // content as well as the result.
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.False(handler.IsRefused);
        Assert.Null(BundleDownloadHandler.GetContent(r));
        Assert.Equal("Not a content bundle: the data is not a zip archive.", handler.Error);
    }

    [Fact]
    public void TheBundleHandlerRefusesAfterAnHttpErrorStatusWithTheRequestsErrorText()
    {
        var e = new GameEngine();
        using var server = Store(Array.Empty<byte>(), Array.Empty<byte>());
        var r = WebRequest.GetContentBundle(server.Url("nothing-Android")).SendWebRequest(e);
        Frames.UntilDone(e, r);

        var handler = (BundleDownloadHandler)r.DownloadHandler;
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.True(handler.IsRefused);
        Assert.Null(handler.Bundle);
        // Unlike a body that fails to parse, which gives null, an HTTP error status makes
        // GetContent throw, with the request's status line as the message.
        var ex = Assert.Throws<WebRequestException>(() => BundleDownloadHandler.GetContent(r));
        Assert.Equal("HTTP/1.1 404 Not Found", ex.Message);
    }

    [Fact]
    public void EachRequestDownloadsTheBundleAgain()
    {
        var e = new GameEngine();
        using var server = Store(SampleContent.Bundle(e, out _), Array.Empty<byte>());
        var first = WebRequest.GetContentBundle(server.Url("butterflylifecycle8-Android")).SendWebRequest(e);
        Frames.UntilDone(e, first);
        var second = WebRequest.GetContentBundle(server.Url("butterflylifecycle8-Android")).SendWebRequest(e);
        Frames.UntilDone(e, second);

        // Counted at the server, so 2 shows that the second request went over the network and was
        // not answered from the first. The two results are separate bundle objects as well.
        Assert.Equal(2, server.Requests.Count);
        Assert.NotSame(BundleDownloadHandler.GetContent(first), BundleDownloadHandler.GetContent(second));
    }

    [Fact]
    public void ATextureRequestDecodesTheImageOverHttp()
    {
        var e = new GameEngine();
        var picture = SampleContent.Checker();
        using var server = Store(Array.Empty<byte>(), ImageCodec.EncodePng(picture));
        var r = WebRequest.GetTexture(server.Url("page.png")).SendWebRequest(e);
        Frames.UntilDone(e, r);

        var t = TextureDownloadHandler.GetContent(r);
        Assert.NotNull(t);
        // PNG is lossless, so the pixels can be compared exactly; the JPEG tests below use a
        // threshold instead.
        Assert.Equal(picture.Pixels, t.Pixels);
    }

    [Fact]
    public void ATextureRequestReadsFileUrls()
    {
        var dir = Directory.CreateTempSubdirectory("mobrel-web-");
        try
        {
            var path = Path.Combine(dir.FullName, "mobrel.jpg");
            var picture = new Texture2D(16, 16);
            picture.Fill(Color.Green);
            File.WriteAllBytes(path, ImageCodec.EncodeJpeg(picture, 75));
            var e = new GameEngine();

            var r = WebRequest.GetTexture("file://" + path).SendWebRequest(e);
            // The missing file is requested alongside the good one. Both advance with the same
            // engine steps, so the second wait may find its request already done.
            var missing = WebRequest.GetTexture("file://" + Path.Combine(dir.FullName, "none.jpg")).SendWebRequest(e);
            Frames.UntilDone(e, r);
            Frames.UntilDone(e, missing);

            Assert.Equal(WebRequestResult.Success, r.Result);
            var t = TextureDownloadHandler.GetContent(r)!;
            Assert.Equal((16, 16), (t.Width, t.Height));
            Assert.True(t.GetPixel(8, 8).G > 0.9f);
            // A file that does not exist is reported as a connection error, and GetContent gives
            // null here instead of throwing.
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
            Assert.Null(TextureDownloadHandler.GetContent(missing));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Left unescaped, '#' would begin a fragment and '%' an escape sequence. The last row needs
    /// two escapes for one letter, since à is the two bytes C3 A0 in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("page one.jpg", "page%20one.jpg")]
    [InlineData("page#2.jpg", "page%232.jpg")]
    [InlineData("100%.jpg", "100%25.jpg")]
    [InlineData("pàge.jpg", "p%C3%A0ge.jpg")]
    public void AFileUrlsEscapesStandForTheirCharacters(string fileName, string escapedName)
    {
        // The prefix holds a space, '#' and '%' too, so the folder part of the URL depends on
        // unescaping as much as the file name does.
        var dir = Directory.CreateTempSubdirectory("mobrel web #% ");
        try
        {
            var path = Path.Combine(dir.FullName, fileName);
            var picture = new Texture2D(8, 8);
            picture.Fill(Color.Red);
            File.WriteAllBytes(path, ImageCodec.EncodeJpeg(picture, 75));
            var e = new GameEngine();
            var folder = string.Join('/', dir.FullName.Split('/').Select(Uri.EscapeDataString));

            var r = WebRequest.GetTexture("file://" + folder + "/" + escapedName).SendWebRequest(e);
            Frames.UntilDone(e, r);

            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.True(TextureDownloadHandler.GetContent(r)!.GetPixel(4, 4).R > 0.9f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ABodyThatIsNoImageGivesNoTextureAndTheReason()
    {
        var e = new GameEngine();
        using var server = Store(Array.Empty<byte>(), Array.Empty<byte>());
        // Asks for the HTML page as a texture: the transfer succeeds, and the decoding failure
        // shows in the null texture and the handler's Error.
        var r = WebRequest.GetTexture(server.Url("portal-Android")).SendWebRequest(e);
        Frames.UntilDone(e, r);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(TextureDownloadHandler.GetContent(r));
        Assert.False(string.IsNullOrEmpty(r.DownloadHandler.Error));
    }
}
