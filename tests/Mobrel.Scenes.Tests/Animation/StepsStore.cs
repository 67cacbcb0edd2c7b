/*
 * Builds two small model bundles in memory and serves them from a local content store for the life
 * of a test class. The stepped one has an animator controller with one state per clip, the plain
 * one has none. Test classes take it as a class fixture, and the store's address is available from
 * Host once InitializeAsync has finished.
 */
using System.Numerics;
using Mobrel.ContentKit.Bundles;
using Mobrel.DevServices;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.TestSupport.Content;

namespace Mobrel.Scenes.Tests.Animation;

/// <summary>
/// The dev services serving a stepped model ("stages": states "0" to "4", each its own clip that grows its own
/// part) and a plain one without animator ("stone").
/// </summary>
public sealed class StepsStore : IAsyncLifetime
{
    public const string Stepped = "stages";
    public const string Plain = "stone";
    public const int Clips = 5;

    /// <summary>
    /// Null until InitializeAsync has run, so Host cannot be used before then.
    /// </summary>
    private BundleStore store = null!;

    public DevServicesHost Host => store.Host;

    public async Task InitializeAsync() =>
        store = await BundleStore.StartAsync([new(Stepped, SteppedBundle()), new(Plain, PlainBundle())]);

    public async Task DisposeAsync() => await store.DisposeAsync();

    private static byte[] SteppedBundle()
    {
        var e = new GameEngine();
        var root = e.CreateTemplate(Stepped);
        var clips = new List<AnimationClip>();
        var controller = new AnimatorController(Stepped);
        var layer = controller.AddLayer("Base");
        for (int i = 0; i < Clips; i++)
        {
            // The curve below finds its part by this name; if the two differ, the clip has nothing
            // to scale.
            var part = e.CreateTemplate($"Stage{i}", root.Transform);
            part.Transform.LocalPosition = new Vector3(0.1f * i - 0.2f, 0.1f, 0);
            part.Transform.LocalScale = new Vector3(0.05f, 0.05f, 0.05f);
            part.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
            // Grows the part from 0.05, the scale it already has, to 0.1 in one second. Tests read
            // the scale to tell how far a step has played: 0.1 is its end.
            var clip = new AnimationClip($"stage{i}", [new TransformCurve($"Stage{i}", CurveProperty.Scale, [0f, 1f],
                [new Vector4(0.05f, 0.05f, 0.05f, 0), new Vector4(0.1f, 0.1f, 0.1f, 0)])]);
            clips.Add(clip);
            // The state names are the plain numbers "0" to "4", which tests compare with the step
            // count.
            layer.AddState(i.ToString(System.Globalization.CultureInfo.InvariantCulture), clip);
        }
        return new BundleWriter().AddModel(Stepped, root, clips, controller).ToArray();
    }

    private static byte[] PlainBundle()
    {
        var e = new GameEngine();
        var root = e.CreateTemplate(Plain);
        var body = e.CreateTemplate("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(0.3f, 0.2f, 0.3f);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
        // Written without clips or controller, which is what makes this the model without steps.
        return new BundleWriter().AddModel(Plain, root).ToArray();
    }
}
