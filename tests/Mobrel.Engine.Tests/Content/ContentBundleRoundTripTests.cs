/*
 * Checks that a content bundle gives back what was written into it, and what becomes of its assets
 * when it is unloaded. Most tests start from Load, which has SampleContent build a bundle in
 * memory for a new engine and reads it back through ContentBundle. The expected names, numbers and
 * orders are therefore the ones set in SampleContent, and a change there must be matched here. The
 * later tests go on to instantiate the loaded template, unload the bundle and step the engine,
 * because destroying live objects is finished in a step.
 */
using System.Numerics;
using Mobrel.ContentKit.Bundles;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Content;

public sealed class ContentBundleRoundTripTests
{
    /// <summary>
    /// Fails with the loader's own error text when no bundle comes back, so a broken sample is
    /// reported here and not as a null reference further on. The texture returned is the source
    /// instance from the model's "Pattern" material, kept for comparing pixels with the loaded one.
    /// </summary>
    private static (GameEngine Engine, ContentBundle Bundle, Texture2D Texture) Load()
    {
        var e = new GameEngine();
        var bytes = SampleContent.Bundle(e, out var texture);
        var bundle = ContentBundle.LoadFromMemory(e, bytes, out var error);
        Assert.True(bundle is not null, error);
        return (e, bundle, texture);
    }

    [Fact]
    public void AssetNamesComeInManifestOrder()
    {
        var (_, bundle, _) = Load();
        // The order is that of the AddModel, AddTexture and AddText calls in SampleContent.Bundle.
        Assert.Equal(new[] { "butterflylifecycle8", "label", "words" }, bundle.GetAllAssetNames());
        Assert.Equal("Android", bundle.Platform);
        Assert.Equal(ContentAssetKind.Model, bundle.GetAssetKind("butterflylifecycle8"));
        Assert.Equal(ContentAssetKind.Texture, bundle.GetAssetKind("label"));
        // An unknown name gives null and does not throw.
        Assert.Null(bundle.GetAssetKind("nothing"));
    }

    [Fact]
    public void ModelKeepsHierarchyNamesTransformsTagsLayersActiveFlagsAndColliders()
    {
        var (_, bundle, _) = Load();
        var root = Assert.IsType<SceneObject>(bundle.LoadAsset("butterflylifecycle8"));

        Assert.Null(root.Scene); // a template, outside every scene
        Assert.Equal("Butterfly", root.Name);
        Assert.Equal(new Vector3(0.5f, 0, -1), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The dot product of two unit quaternions is 1 when they are equal, so a limit just under
        // 1 allows for float rounding, which an exact comparison would not.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), root.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(new[] { "Body", "Wing" }, root.Transform.Children.Select(c => c.SceneObject.Name));

        var wing = root.Transform.Find("Wing")!.SceneObject;
        Assert.Equal("coloring", wing.Tag);
        Assert.Equal(3, wing.Layer);
        Assert.Equal(new Vector3(0, 1, 0), wing.Transform.LocalPosition);
        var box = wing.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.Equal(new Vector3(1, 1, 0), box.Size); // the quad's bounds
        Assert.Equal("Untagged", root.Transform.Find("Body")!.SceneObject.Tag);

        // Find takes a slash-separated path below the transform it is called on. Hidden was
        // switched off by its own flag, so its parent Wing must still report itself active.
        var hidden = root.Transform.Find("Wing/Hidden")!.SceneObject;
        Assert.False(hidden.ActiveSelf);
        Assert.True(wing.ActiveSelf);
        Assert.Same(root, bundle.LoadAsset("butterflylifecycle8")); // loaded once
    }

    [Fact]
    public void RendererKeepsOneMaterialSlotPerSubMeshWithNamesColoursAndTextures()
    {
        var (_, bundle, texture) = Load();
        var root = bundle.LoadAsset<SceneObject>("butterflylifecycle8")!;
        var body = root.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;

        Assert.Equal(2, body.Mesh!.SubMeshCount);
        Assert.Equal(24, body.Mesh.Vertices.Length); // both slots share one geometry
        // The box has 36 indices, which SampleContent cuts at 18, so each slot holds 6 whole
        // triangles. The vertices are not divided: both index lists point into the same 24.
        Assert.Equal(18, body.Mesh.GetTriangles(0).Length);
        Assert.Equal(18, body.Mesh.GetTriangles(1).Length);
        Assert.Equal(new[] { "Skin", "Pattern" }, body.Materials.Select(m => m!.Name));
        var skin = body.Materials[0]!;
        var pattern = body.Materials[1]!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), skin.Color);
        Assert.False(skin.Transparent);
        Assert.Null(skin.MainTexture);
        Assert.True(pattern.Transparent);
        Assert.Equal(0.5f, pattern.Color.A);
        Assert.True(pattern.HasProperty(Material.MainTexProperty));
        // The loaded texture is a different instance from the source, so size and pixels are
        // compared, not identity.
        var back = pattern.GetTexture("_MainTex")!;
        Assert.Equal((texture.Width, texture.Height), (back.Width, back.Height));
        Assert.Equal(texture.Pixels, back.Pixels);

        // Texture coordinates survive the flip between the two conventions.
        var box = Primitives.Box();
        // Turning a float coordinate over and back can cost its last bits, hence the tolerance.
        // The positions below must match exactly.
        for (int i = 0; i < box.Uv.Length; i++) Assert.True(Vector2.Distance(box.Uv[i], body.Mesh.Uv[i]) < 1e-6f);
        Assert.Equal(box.Vertices, body.Mesh.Vertices);
    }

    [Fact]
    public void ClipsAndControllerComeBackOnAnAnimatorOnTheRoot()
    {
        var (_, bundle, _) = Load();
        var root = bundle.LoadAsset<SceneObject>("butterflylifecycle8")!;
        var animator = root.GetComponent<Animator>();
        Assert.NotNull(animator);
        // Asking for a component type under a model's name gives the component on the template's
        // root, and the same instance that GetComponent finds.
        Assert.Same(animator, bundle.LoadAsset<Animator>("butterflylifecycle8"));
        var controller = animator.Controller!;
        Assert.Equal("butterfly", controller.Name);
        Assert.Equal(new[] { "egg", "larva", "pupa", "fall" }, controller.AnimationClips.Select(c => c.Name));
        // The lengths are the times of the last keys: SampleContent.Clip places its two keys at 0
        // and at the length.
        Assert.Equal(new[] { 1f, 2f, 0.5f, 4f }, controller.AnimationClips.Select(c => c.Length));
        // SampleContent sets 24 on the controller and on none of its clips, yet each loaded clip
        // must report it.
        Assert.All(controller.AnimationClips, c => Assert.Equal(24f, c.FrameRate));
        Assert.Equal(new[] { "next", "Fall" }, controller.Triggers);
        var layer = Assert.Single(controller.Layers);
        Assert.Equal("0", layer.DefaultState);
        Assert.Equal(2f, layer.FindState("1")!.Speed);
        Assert.True(layer.FindState("2")!.Loop);
        // A state added without a clip must survive as a state whose clip is null.
        Assert.Null(layer.FindState("Idle")!.Clip);
        // Transitions keep the order they were added in: 0 is the "next" trigger, 1 the exit time,
        // 2 the one from any state.
        Assert.Equal(3, layer.Transitions.Count);
        Assert.True(layer.Transitions[2].FromAnyState);
        Assert.True(layer.Transitions[1].HasExitTime);
        Assert.Equal("Wing/Hidden", controller.AnimationClips[3].Curves[0].Path);
    }

    [Fact]
    public void TextureAndTextAssetsLoad()
    {
        var (_, bundle, texture) = Load();
        var label = bundle.LoadAsset<Texture2D>("label")!;
        Assert.Equal("label", label.Name);
        Assert.Equal(texture.Pixels, label.Pixels);
        Assert.Equal("APPLE\nPEAR", bundle.LoadAsset<TextAsset>("words")!.Text);
        // A name that exists but holds another type gives null, not a cast error.
        Assert.Null(bundle.LoadAsset<Texture2D>("words")); // of another type
    }

    [Fact]
    public void InstantiatingTheTemplateUnderAParentKeepsLocalTransformAndActiveState()
    {
        var (e, bundle, _) = Load();
        var template = bundle.LoadAsset<SceneObject>("butterflylifecycle8")!;
        var parent = e.CreateObject("ContentParent");
        // The parent is moved and turned so that a copy keeping its world pose would end up with
        // different local values and fail below.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);

        var copy = e.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.Transform.Find("Wing/Hidden")!.SceneObject.ActiveSelf);
        Assert.True(copy.IsLive);
        // The template's wing carries the same tag but is in no scene. The search must therefore
        // land on the copy's wing, whose parent is the copy.
        Assert.Same(copy, e.FindWithTag("coloring")!.Transform.Parent!.SceneObject);
        Assert.NotSame(template.GetComponent<Animator>(), copy.GetComponent<Animator>());
        // No step has run yet: the default state is already entered when Instantiate returns.
        Assert.Equal("0", copy.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void UnloadKeepingObjectsLeavesCopiesAndTexturesAliveButLoadsNothingMore()
    {
        var (e, bundle, _) = Load();
        var log = new MemoryLogSink();
        // The sink must be attached before the late load below, whose log message it has to catch.
        e.Log.AddSink(log);
        var template = bundle.LoadAsset<SceneObject>("butterflylifecycle8")!;
        var copy = e.Instantiate(template);
        var texture = copy.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Materials[1]!.MainTexture!;

        bundle.Unload(false);
        // Destruction of live objects is completed in a step, so one is run to let any pending
        // destruction show before the checks.
        e.Step(0.016f);

        Assert.True(bundle.IsUnloaded);
        Assert.False(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
        Assert.False(texture.IsReleased);
        Assert.Null(bundle.LoadAsset("label"));
        Assert.True(log.ContainsPart("after the bundle was unloaded"));
        var second = e.Instantiate(template); // the template outlives the bundle
        Assert.Equal("Butterfly", second.Name);
    }

    [Fact]
    public void UnloadAllDestroysTemplatesAndCopiesAndReleasesTextures()
    {
        var (e, bundle, _) = Load();
        var template = bundle.LoadAsset<SceneObject>("butterflylifecycle8")!;
        var label = bundle.LoadAsset<Texture2D>("label")!;
        var parent = e.CreateObject("parent");
        var copy = e.Instantiate(template, parent.Transform);
        var other = e.CreateObject("unrelated");
        // Fetched before unloading, while the copy's hierarchy can still be walked to reach it.
        var modelTexture = copy.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Materials[1]!.MainTexture!;

        bundle.Unload(true);
        Assert.True(template.IsDestroyed);
        // The template is gone at once, but the live copy is first marked and then destroyed by
        // the next step. The two checks around Step hold that order.
        Assert.True(copy.IsMarkedForDestroy);
        e.Step(0.016f);

        Assert.True(copy.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.True(label.IsReleased);
        Assert.True(modelTexture.IsReleased);
    }

    [Fact]
    public void WriterOutputIsReproducible()
    {
        var e = new GameEngine();
        // Each call builds its own model, controller and textures, and the arrays are compared
        // byte by byte. Anything that varies between two writes, such as a clock reading or a
        // random id, would break this.
        Assert.Equal(SampleContent.Bundle(e, out _), SampleContent.Bundle(e, out _));
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyWhoseBehavioursWaitUntilItIsShown()
    {
        var e = new GameEngine();
        var model = SampleContent.Model(e, out _);
        // Switched off before writing, so the inactive flag has to travel through the bundle to
        // the template and on to the copy.
        model.SetActive(false);
        var data = new BundleWriter().AddModel("m", model, controller: SampleContent.Controller()).ToArray();
        var bundle = ContentBundle.LoadFromMemory(e, data, out _)!;
        var template = bundle.LoadAsset<SceneObject>("m")!;
        var parent = e.CreateObject("parent");

        var copy = e.Instantiate(template, parent.Transform);
        bundle.Unload(false);
        // Three steps of 0.25 make 0.75 seconds, which must not reach the hidden animator.
        e.Run(3, 0.25f);

        Assert.False(template.ActiveSelf);
        Assert.False(copy.ActiveSelf);
        var animator = copy.GetComponent<Animator>()!;
        Assert.Equal(0f, animator.CurrentNormalizedTime); // not stepped while hidden
        copy.SetActive(true);
        e.Run(2, 0.25f);
        // Two steps of 0.25 give 0.5 seconds of the one-second "egg" clip, so 0.5. Had the hidden
        // time counted, 1.25 seconds would have passed.
        Assert.Equal(0.5f, animator.CurrentNormalizedTime, 4);
    }
}
