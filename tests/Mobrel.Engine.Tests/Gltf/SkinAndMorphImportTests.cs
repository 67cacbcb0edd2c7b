/*
 * Checks that skins, morph targets and their animations deform a model as the file says, and that
 * broken ones are repaired, skipped or refused. The models are a leg bent by two joints, a face
 * with two morph targets and a few built for one test. A typical test imports one, samples a clip
 * to pose the nodes, updates the skin, and compares joint matrices or skinned points with numbers
 * worked out by hand. The skin's matrices must be updated after the joints have moved and before
 * they are read. Broken files are sound ones with one entry of the JSON or one float of the binary
 * chunk altered.
 */
using System.Numerics;
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Gltf;

public sealed class SkinAndMorphImportTests
{
    /// <summary>
    /// The sink is added before the import, since several tests assert that a repair was logged, or
    /// that a sound model was loaded without a word.
    /// </summary>
    private static (GameEngine, MemoryLogSink) Engine()
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        return (e, log);
    }

    /// <summary>
    /// For models that must load; tests that expect a refusal call the importer themselves to read
    /// the error.
    /// </summary>
    private static GltfModel Import(GameEngine e, byte[] glb)
    {
        var m = GltfImporter.Import(e, glb, "asset", out var error);
        Assert.True(m is not null, error);
        return m;
    }

    /// <summary>
    /// Compares element by element with a tolerance of 0.0001, because the expected matrices are
    /// written with five decimals; the message gives the first element that differs.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}\n{actual}");
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // Where the skin puts a vertex: its bind position carried by each of its joints, weighted.
    private static Vector3 Skinned(MeshRenderer r, int vertex)
    {
        // Reads the joint matrices as they were last computed, so the caller must have updated the
        // skin after the last change of pose. The weights have to add up to 1, otherwise the point
        // is pulled towards the origin or away from it.
        var w = r.Mesh!.BoneWeights![vertex];
        var sum = Vector3.Zero;
        for (int k = 0; k < 4; k++) sum += w.Weight(k) * Vector3.Transform(r.Mesh.Vertices[vertex], r.Skin!.JointMatrices[w.Joint(k)]);
        // The joint matrices give a point in the space of the mesh's node, so that node's matrix
        // takes it on to the world.
        return Vector3.Transform(sum, r.Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// Looks for the mesh directly under the root. The leg built with a body offset has it under
    /// Armature and has to be searched by that path.
    /// </summary>
    private static MeshRenderer Body(GltfModel m) => m.Root.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Time, matrix of the hip, matrix of the knee and where the top right vertex ends up. Vectors
    /// are rows, so the translation is in the fourth row. At 0.5 s the vertex (0.1, 2) gets x =
    /// 0.07071 − 1.41422 + 1.70711 = 0.3636 from the knee.
    /// </summary>
    public static TheoryData<float, Matrix4x4, Matrix4x4, Vector3> LegPoses => new()
    {
        // Bind pose: both joints where they were bound.
        { 0f, Matrix4x4.Identity, Matrix4x4.Identity, new Vector3(0.1f, 2, 0) },
        // Half way: hip at x = 1; knee at 45°: inverse bind (down 1) × turn × up 1 and across 1.
        {
            0.5f, Matrix4x4.CreateTranslation(1, 0, 0),
            new Matrix4x4(0.70711f, 0.70711f, 0, 0, -0.70711f, 0.70711f, 0, 0, 0, 0, 1, 0, 1.70711f, 0.29289f, 0, 1),
            new Vector3(0.36360f, 1.77782f, 0)
        },
        // End: hip at x = 2; knee at 90°: the top vertex (0.1, 2) is 1 above the knee, turned to point along −X.
        {
            1f, Matrix4x4.CreateTranslation(2, 0, 0),
            new Matrix4x4(0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1, 0, 3, 1, 0, 1),
            new Vector3(1f, 1.1f, 0)
        },
    };

    [Theory]
    [MemberData(nameof(LegPoses))]
    public void JointMatricesOfATwoBoneSkinAtKnownTimes(float time, Matrix4x4 hip, Matrix4x4 knee, Vector3 topRight)
    {
        var (e, log) = Engine();
        var m = Import(e, SkinFixtures.Leg());
        var body = Body(m);
        Assert.NotNull(body.Skin);
        Assert.Equal(new[] { "Hip", "Knee" }, body.Skin.Joints.Select(j => j!.SceneObject.Name));
        // A sound skin gives the importer nothing to report, so a line that mentions it would mean
        // that something was repaired or dropped.
        Assert.DoesNotContain(log.Messages, x => x.Contains("skin", StringComparison.OrdinalIgnoreCase));

        // Sampling moves the joints' transforms only; the update after it turns them into matrices
        // relative to the body, which the checks below read.
        m.FindClip("bend")!.SampleAnimation(m.Root, time);
        body.Skin.Update(body.Transform.LocalToWorldMatrix);

        Near(hip, body.Skin.JointMatrices[0]);
        Near(knee, body.Skin.JointMatrices[1]);
        // Vertices are numbered in rows of two from the bottom, so 5 is the top right one at (0.1,
        // 2, 0). It follows the knee alone.
        Near(topRight, Skinned(body, 5));
        // The middle row is shared half and half, so it stays joined to both halves: the body bends, it does not part.
        var middle = 0.5f * Vector3.Transform(new Vector3(0.1f, 1, 0), hip) + 0.5f * Vector3.Transform(new Vector3(0.1f, 1, 0), knee);
        // At 0.5 s the hip takes (0.1, 1) to (1.1, 1) and the knee takes it to (1.07071, 1.07071),
        // so the vertex belongs at their midpoint, about (1.0854, 1.0354).
        Near(middle, Skinned(body, 3));
    }

    [Fact]
    public void OnlyTheJointsPlaceASkinnedMeshNotItsOwnNode()
    {
        var (e, _) = Engine();
        var plain = Import(e, SkinFixtures.Leg());
        // The same leg, but with the mesh's node shifted away from the joints; in this layout the
        // body is found under Armature.
        var moved = Import(e, SkinFixtures.Leg(bodyOffset: new Vector3(5, 1, -2)));
        var a = Body(plain);
        var b = moved.Root.Transform.Find("Armature/Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        foreach (var (m, r) in new[] { (plain, a), (moved, b) })
        {
            m.FindClip("bend")!.SampleAnimation(m.Root, 0.5f);
            // The update gets the mesh node's own world matrix and takes it out of the joint
            // matrices. Skinned puts it back in, so the shift cancels and both legs end at the
            // same world positions.
            r.Skin!.Update(r.Transform.LocalToWorldMatrix);
        }
        for (int v = 0; v < a.Mesh!.Vertices.Length; v++) Near(Skinned(a, v), Skinned(b, v));
        // Its bounds, in the mesh node's space, still hold it where the joints put it.
        Assert.True(b.Bounds.Contains(Skinned(b, 5)), b.Bounds.ToString());
    }

    [Fact]
    public void WrittenAgainFromEngineObjectsTheModelDeformsTheSame()
    {
        var (e, _) = Engine();
        var first = Import(e, SkinFixtures.Leg());
        var again = Import(e, GltfExporter.WriteGlb(first.Root, first.Clips));
        // The values of the face's two keys, one number for each target. They are named so that
        // the cubic keys below read as in-tangent, value, out-tangent.
        float[] k0 = [0, 1], k1 = [1, 0.5f];
        var face = Import(e, SkinFixtures.Face(nodeWeights: [0.5f, 0f], keys: (clip, node) => clip.WeightsCubic(node, (0f, ([0, 0], k0, [2, 0])), (1f, ([0, -1], k1, [0, 0])))));
        // The model goes from file to engine objects to file to engine objects; what the exporter
        // leaves out or changes shows in the comparisons below.
        var faceAgain = Import(e, GltfExporter.WriteGlb(face.Root, face.Clips));

        foreach (var m in new[] { first, again }) m.FindClip("bend")!.SampleAnimation(m.Root, 0.5f);
        var (a, b) = (Body(first), Body(again));
        a.Skin!.Update(a.Transform.LocalToWorldMatrix);
        b.Skin!.Update(b.Transform.LocalToWorldMatrix);
        Assert.Equal(a.Skin.Joints.Select(j => j!.SceneObject.Name), b.Skin.Joints.Select(j => j!.SceneObject.Name));
        for (int j = 0; j < 2; j++) Near(a.Skin.JointMatrices[j], b.Skin.JointMatrices[j]);
        Assert.Equal(a.Mesh!.BoneWeights, b.Mesh!.BoneWeights);

        var mouth = faceAgain.Root.Transform.Find("Mouth")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Read before the clip is sampled, because sampling overwrites the weights. The node's 0.5
        // and the mesh's default of 0.25 are separate values, and both must be written.
        Assert.Equal(new[] { 0.5f, 0f }, mouth.MorphWeights);
        Assert.Equal(new[] { 0.25f, 0f }, mouth.Mesh!.DefaultMorphWeights);
        Assert.Equal(new Vector3(0, 0.5f, 0), mouth.Mesh.MorphTargets[1].NormalDeltas![0]);
        faceAgain.FindClip("smile")!.SampleAnimation(faceAgain.Root, 0.5f);
        // The first weight runs from 0 to 1 with an out-tangent of 2: 0.5 × 0 + 0.125 × 2 + 0.5 ×
        // 1 = 0.75. Had the tangents been lost in the file, it would be 0.5.
        Assert.Equal(0.75f, mouth.MorphWeights![0], 4);
        Assert.Equal(0.875f, mouth.MorphWeights[1], 4);
    }

    [Fact]
    public void ACopyOfTheModelIsDeformedByItsOwnJoints()
    {
        var (e, _) = Engine();
        var m = Import(e, SkinFixtures.Leg());
        var copy = e.Instantiate(m.Root);
        var body = copy.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;

        Assert.NotSame(Body(m).Skin, body.Skin);
        // The copied skin must point at the copied knee. A binding that kept the template's joints
        // would ignore the copy's movements.
        Assert.Same(copy.Transform.Find("Hip/Knee"), body.Skin!.Joints[1]);
        copy.Transform.Find("Hip")!.LocalPosition = new Vector3(0, 5, 0);
        body.Skin.Update(body.Transform.LocalToWorldMatrix);
        // The hip is bound at the origin without a turn, so its matrix is simply the move of 5
        // upwards.
        Near(Matrix4x4.CreateTranslation(0, 5, 0), body.Skin.JointMatrices[0]);
        // The template's skin is updated as well, so that the identity found there is its present
        // state and not one left from before the copy moved.
        Body(m).Skin!.Update(Body(m).Transform.LocalToWorldMatrix);
        Near(Matrix4x4.Identity, Body(m).Skin!.JointMatrices[0]);
    }

    /// <summary>
    /// Weights given to a top vertex, its joints, the weights expected after import and the log
    /// text, or null where the repair is silent. For example 0.5 and 0.25 add up to 0.75 and become
    /// 2/3 and 1/3, while four times 0.3 adds up to 1.2 and becomes four times 0.25.
    /// </summary>
    public static TheoryData<Vector4, (int, int, int, int), Vector4, string?> TopWeights => new()
    {
        // Exporters that round to bytes leave sums like 0.996; a half-weighted vertex is scaled up too.
        { new Vector4(0.5f, 0.25f, 0, 0), (1, 0, 0, 0), new Vector4(2f / 3, 1f / 3, 0, 0), null },
        { new Vector4(0.3f, 0.3f, 0.3f, 0.3f), (1, 0, 1, 0), new Vector4(0.25f, 0.25f, 0.25f, 0.25f), null },
        // Negative weights count as none.
        { new Vector4(2f, -1f, 0, 0), (1, 0, 0, 0), new Vector4(1, 0, 0, 0), null },
        // No weight at all: the vertex follows its first joint rather than collapse to the origin.
        { Vector4.Zero, (1, 0, 0, 0), new Vector4(1, 0, 0, 0), "1 vertices have no joint weight" },
    };

    [Theory]
    [MemberData(nameof(TopWeights))]
    public void WeightsThatDoNotSumToOneAreScaledSoTheyDo(Vector4 given, (int, int, int, int) joints, Vector4 expected, string? logged)
    {
        var (e, log) = Engine();
        var m = Import(e, SkinFixtures.Leg(given, joints));
        // Vertex 4 is the top left one, at (-0.1, 2, 0), the one whose weights the fixture was
        // given.
        var w = Body(m).Mesh!.BoneWeights![4];
        Assert.True(Vector4.Distance(expected, w.Weights) < 1e-5f, $"got {w.Weights}");
        Assert.Equal(1f, w.Weights.X + w.Weights.Y + w.Weights.Z + w.Weights.W, 5);
        // Scaling is ordinary and stays out of the log; only a vertex without any weight is worth
        // a line, as there the importer had to choose a joint.
        if (logged is null) Assert.DoesNotContain(log.Messages, x => x.Contains("no joint weight", StringComparison.Ordinal));
        else Assert.Contains(log.Messages, x => x.Contains(logged, StringComparison.Ordinal));

        // The normalised vertex lands between its joints' positions, never scaled towards the origin.
        var clip = m.FindClip("bend")!;
        clip.SampleAnimation(m.Root, 1f);
        var body = Body(m);
        body.Skin!.Update(body.Transform.LocalToWorldMatrix);
        var top = new Vector3(-0.1f, 2, 0);
        var expectedTop = Vector3.Zero;
        // Built from the expected weights of the test data, not from those in the mesh, so a wrong
        // weight shows as a wrong position too.
        for (int k = 0; k < 4; k++) expectedTop += expected[k] * Vector3.Transform(top, body.Skin.JointMatrices[w.Joint(k)]);
        Near(expectedTop, Skinned(body, 4));
    }

    [Fact]
    public void ABoundCoversTheWholeClipAndStaysPutWhileItPlays()
    {
        var (e, _) = Engine();
        var m = Import(e, SkinFixtures.Leg());
        var body = Body(m);
        // Taken once before the clip plays. The loop then demands both that no vertex leaves it
        // and that the renderer goes on reporting the same bounds.
        var bounds = body.Bounds;
        var clip = m.FindClip("bend")!;
        for (float t = 0; t <= 1f; t += 0.05f)
        {
            clip.SampleAnimation(m.Root, t);
            body.Skin!.Update(body.Transform.LocalToWorldMatrix);
            for (int v = 0; v < body.Mesh!.Vertices.Length; v++)
            {
                var p = Skinned(body, v);
                // Widened by 0.0001 on every side, because a vertex that defines the bounds may
                // land just outside them through rounding.
                Assert.True(Bounds.FromMinMax(bounds.Min - new Vector3(1e-4f), bounds.Max + new Vector3(1e-4f)).Contains(p), $"vertex {v} at {p} leaves {bounds} at {t}s");
            }
            Assert.Equal(bounds, body.Bounds);
        }
        // The clip carries the leg 2 to the right, far beyond its bind-pose mesh; the bind pose (2 tall) counts too.
        Assert.True(bounds.Max.X > 2.09f, bounds.ToString());
        // At the end of the clip the top right vertex is only 1.1 high, so a bound taken from the
        // end pose alone would cut off the upright leg, whose top row is at 2.
        Assert.True(bounds.Max.Y >= 2f, bounds.ToString());
    }

    [Fact]
    public void BuiltASliceAFrameTheModelIsTheSameAsBuiltAtOnce()
    {
        var (e, _) = Engine();
        var whole = Import(e, SkinFixtures.Leg());
        // BeginImport checks the prepared data and hands out the state that Advance carries
        // forward from call to call. Null means refused, with the reason beside it.
        var context = GltfImporter.BeginImport(GltfImporter.Prepare(SkinFixtures.Leg(), "asset"), out var refusal);
        Assert.True(context is not null, refusal);
        GltfModel? sliced = null;
        int steps = 0;
        // A deadline already past: each step does the least it may, as on a frame that has no time left.
        while (!GltfImporter.Advance(e, context, 0, out sliced, out var error))
        {
            // A cap on the calls, so that a build that makes no progress fails the test instead of
            // hanging it.
            Assert.True(++steps < 1000, "the build never ends");
            // False together with an empty error means not finished yet; a text here would mean
            // that the build had failed on the way.
            Assert.Equal("", error);
        }
        Assert.NotNull(sliced);
        // Without this a build done in a single call would pass the comparisons below and show
        // nothing about slicing.
        Assert.True(steps > 3, $"built in {steps} steps");
        Assert.Equal(whole.Clips.Select(Curves), sliced.Clips.Select(Curves));
        Assert.Equal(Body(whole).Skin!.PoseBounds, Body(sliced).Skin!.PoseBounds);
        Assert.Equal(Body(whole).Bounds, Body(sliced).Bounds);

        // Puts a clip into one string of name, length, curve paths, properties and key times, so
        // lists of clips can be compared and a difference can be read in the failure message. Key
        // values are not part of it.
        static string Curves(AnimationClip c) =>
            $"{c.Name} {c.Length}: " + string.Join(", ", c.Curves.Select(k => $"{k.Path} {k.Property} {string.Join(' ', k.Times)}"));
    }

    [Fact]
    public void ABindingMadeAfterTheMeshMovedHoldsItWhereItIsNow()
    {
        var (e, _) = Engine();
        var body = Body(Import(e, SkinFixtures.Leg()));
        var mesh = body.Mesh!;
        // Moves the leg by 10 along X in the mesh itself, and the mesh is then told of the change
        // before anything new is bound to it.
        mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(10, 0, 0)).ToArray();
        mesh.Changed();
        // Same joints and same inverse bind matrices as the old binding; only the vertices differ,
        // so the new bounds have to be measured from the mesh as it is now.
        var again = new SkinBinding("again", body.Skin!.Joints.ToArray(), body.Skin.InverseBindMatrices.ToArray(), mesh);
        again.Update(body.Transform.LocalToWorldMatrix);
        Assert.True(again.TryGetCurrentBounds(out var bounds));
        // The leftmost top vertex was at −0.1 and is at 9.9 after the move, while bounds kept from
        // the old mesh would begin below zero.
        Assert.True(bounds.Min.X > 9f, bounds.ToString());
    }

    [Fact]
    public void SkinsOfHundredsOfJointsAndSeveralSkinsAModelImport()
    {
        var (e, _) = Engine();
        // Two tubes with separate skins in one model, both over a chain of 300 joints.
        var m = Import(e, SkinFixtures.LongChain(300));
        var a = m.Root.Transform.Find("TubeA")!.SceneObject.GetComponent<MeshRenderer>()!;
        var b = m.Root.Transform.Find("TubeB")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(300, a.Skin!.Joints.Count);
        Assert.Equal(300, b.Skin!.Joints.Count);
        Assert.NotSame(a.Skin, b.Skin);
        // Joint 299 does not fit into a byte, so this fails if joint indices are narrowed to 8
        // bits anywhere between the file and the mesh.
        Assert.Contains(a.Mesh!.BoneWeights!, w => w.Joint0 == 299);
        var last = m.Root.Transform.Find("J299")!;
        Assert.Same(last, a.Skin.Joints[299]);
    }

    [Fact]
    public void AJointBeyondTheSkinRefusesTheModelWithTheReason()
    {
        var (e, _) = Engine();
        // The vertex hangs wholly on joint 7 while the skin has joints 0 and 1. Unlike odd weights
        // this is not repaired, since no joint could be chosen for it; the line names mesh and
        // skin.
        var glb = SkinFixtures.Leg(Vector4.UnitX, (7, 0, 0, 0));
        Assert.Null(GltfImporter.Import(e, glb, "asset", out var error));
        Assert.Equal("mesh 'Body' names a joint beyond the 2 of skin 'legSkin'", error);
    }

    // Edits of a sound file's JSON, each breaking one part of its skin, morph targets or weight animation.
    private static byte[] Broken(byte[] glb, Action<System.Text.Json.Nodes.JsonObject> edit) => GlbSurgery.PatchJson(glb, text =>
    {
        // The edit works on the parsed tree, so it does not depend on how the JSON is spaced or
        // ordered. Only the JSON is edited; the data it describes stays as it was.
        var json = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        edit(json);
        return json.ToJsonString();
    });

    /// <summary>
    /// Returns the node inside the tree, not a copy, so setting a value on the result changes the
    /// file that is written.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Accessor(System.Text.Json.Nodes.JsonObject json, int index) => json["accessors"]![index]!.AsObject();

    /// <summary>
    /// These texts are also the keys of the switch in the test below. The last one is handled by
    /// its default arm, so a new entry without an arm of its own would only repeat the case of the
    /// missing joint.
    /// </summary>
    public static TheoryData<string> BrokenParts => new() { "fewer inverse bind matrices than joints", "a joint weight that is not a number", "a morph target shorter than its mesh", "a skin naming a joint that does not exist" };

    [Theory]
    [MemberData(nameof(BrokenParts))]
    public void ABrokenSkinMorphOrWeightAnimationIsRefusedInOneLine(string part)
    {
        var (e, log) = Engine();
        // Each case follows the JSON's own references to the accessor it spoils. The skin is left
        // with one matrix for two joints, the morph target with two entries, or the second joint
        // is set to node 99.
        byte[] glb = part switch
        {
            "fewer inverse bind matrices than joints" => Broken(SkinFixtures.Leg(), j => Accessor(j, j["skins"]![0]!["inverseBindMatrices"]!.GetValue<int>())["count"] = 1),
            "a joint weight that is not a number" => WithNaNWeight(),
            "a morph target shorter than its mesh" => Broken(SkinFixtures.Face(), j =>
                Accessor(j, j["meshes"]![0]!["primitives"]![0]!["targets"]![0]!["POSITION"]!.GetValue<int>())["count"] = 2),
            _ => Broken(SkinFixtures.Leg(), j => j["skins"]![0]!["joints"]![1] = 99),
        };
        var m = GltfImporter.Import(e, glb, "asset", out var error);
        Assert.Null(m);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
        // The user gets a sentence about the model; the text of a caught exception must not show
        // through.
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
    }

    [Fact]
    public void WeightKeysThatDoNotFillTheirChannelAreLeftOutAndTheModelStillShows()
    {
        var (e, log) = Engine();
        // Two keys for two targets need four weights. With the count cut to 3, whole division
        // leaves 3 / 2 = 1 weight a key, which is the number in the log line.
        var glb = Broken(SkinFixtures.Face(keys: (clip, node) => clip.Weights(node, true, (0f, [0f, 1f]), (1f, [1f, 0f]))), j =>
            Accessor(j, j["animations"]![0]!["samplers"]![0]!["output"]!.GetValue<int>())["count"] = 3);
        var m = Import(e, glb);
        Assert.Contains("glTF 'asset': animation 'smile': the weights channel of node 'Mouth' holds 1 weights a key for 2 morph targets; skipped", log.Messages);
        // The clip itself stays and can be found by name, only without the spoiled curve; the
        // mouth keeps the mesh's default weights.
        Assert.Empty(m.FindClip("smile")!.Curves);
        Assert.Equal(new[] { 0.25f, 0f }, m.Root.Transform.Find("Mouth")!.SceneObject.GetComponent<MeshRenderer>()!.MorphWeights);
    }

    // The top vertex's first weight is NaN: float weights as some exporters write them after a division by zero.
    private static byte[] WithNaNWeight()
    {
        var glb = SkinFixtures.Leg();
        var json = System.Text.Json.Nodes.JsonNode.Parse(GlbSurgery.Json(glb))!.AsObject();
        var weights = Accessor(json, json["meshes"]![0]!["primitives"]![0]!["attributes"]!["WEIGHTS_0"]!.GetValue<int>());
        var view = json["bufferViews"]![weights["bufferView"]!.GetValue<int>()]!.AsObject();
        // Start of the view, start of the accessor in it, then four vertices of 16 bytes, four
        // floats each: the first weight of vertex 4. This counts on weights that lie packed
        // without gaps. An offset missing from the JSON means 0.
        int offset = (view["byteOffset"]?.GetValue<int>() ?? 0) + (weights["byteOffset"]?.GetValue<int>() ?? 0) + 4 * 16;
        // The JSON begins after the 12-byte file header and its own 8-byte chunk header. Its
        // length is at byte 12, and 8 more bytes of header come before the binary data.
        int binStart = 20 + BitConverter.ToInt32(glb, 12) + 8;
        var copy = (byte[])glb.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(binStart + offset), float.NaN);
        return copy;
    }

    [Fact]
    public void MorphTargetsKeepTheirDeltasAndTheNodeWeightsWinOverTheMeshDefaults()
    {
        var (e, log) = Engine();
        var plain = Import(e, SkinFixtures.Face());
        var mouth = plain.Root.Transform.Find("Mouth")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, mouth.Mesh!.MorphTargets.Count);
        Assert.All(mouth.Mesh.MorphTargets[0].PositionDeltas, d => Assert.Equal(new Vector3(0, 1, 0), d));
        Assert.Null(mouth.Mesh.MorphTargets[0].NormalDeltas);
        Assert.All(mouth.Mesh.MorphTargets[1].NormalDeltas!, d => Assert.Equal(new Vector3(0, 0.5f, 0), d));
        // The node gives no weights of its own here, so the defaults of the mesh apply.
        Assert.Equal(new[] { 0.25f, 0f }, mouth.MorphWeights);
        // The bounds hold every shape the targets make: up by 1 and out by 2.
        Assert.Equal(2f, mouth.Mesh.Bounds.Max.Z, 4);
        Assert.Equal(1.5f, mouth.Mesh.Bounds.Max.Y, 4);
        Assert.DoesNotContain(log.Messages, x => x.Contains("morph", StringComparison.OrdinalIgnoreCase));

        // The same face with weights on the node, which must replace the mesh's 0.25 and 0
        // entirely.
        var own = Import(e, SkinFixtures.Face(nodeWeights: [0.5f, 1f]));
        Assert.Equal(new[] { 0.5f, 1f }, own.Root.Transform.Find("Mouth")!.SceneObject.GetComponent<MeshRenderer>()!.MorphWeights);
    }

    public static TheoryData<string, float[]> WeightKeys => new()
    {
        // Keys at 0 s (0, 1), 1 s (1, 0.5) and 2 s (0, 0); sampled at 0, 0.5, 1, 1.5 and 2 s, both weights.
        { "linear", [0, 1, 0.5f, 0.75f, 1, 0.5f, 0.5f, 0.25f, 0, 0] },
        { "step", [0, 1, 0, 1, 1, 0.5f, 1, 0.5f, 0, 0] },
        // Hermite at u = 0.5 with the out-tangent of key 0 (2, 0) and the in-tangent of key 1 (0, -1) over a 1 s
        // span: 0.5 p0 + 0.125 m0 + 0.5 p1 − 0.125 m1 → (0.75, 0.875); then from key 1 (out 0) to key 2 (in 0):
        // the plain midpoint (0.5, 0.25).
        { "cubic", [0, 1, 0.75f, 0.875f, 1, 0.5f, 0.5f, 0.25f, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(WeightKeys))]
    public void AWeightAnimationAtKeyAndMidKeyTimes(string mode, float[] expected)
    {
        var (e, log) = Engine();
        float[] k0 = [0, 1], k1 = [1, 0.5f], k2 = [0, 0];
        var glb = SkinFixtures.Face(keys: (clip, node) =>
        {
            // A cubic key is in-tangent, value, out-tangent; the linear and step modes take the
            // value alone. The three key values are the same in all modes, so the expected numbers
            // differ only through the interpolation.
            if (mode == "cubic")
                clip.WeightsCubic(node, (0f, ([0, 0], k0, [2, 0])), (1f, ([0, -1], k1, [0, 0])), (2f, ([0, 0], k2, [0, 0])));
            else
                clip.Weights(node, mode == "linear", (0f, k0), (1f, k1), (2f, k2));
        });
        var m = Import(e, glb);
        Assert.DoesNotContain(log.Messages, x => x.Contains("weights channel", StringComparison.Ordinal));
        var clip = m.FindClip("smile")!;
        var mouth = m.Root.Transform.Find("Mouth")!.SceneObject.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < 5; i++)
        {
            clip.SampleAnimation(m.Root, i * 0.5f);
            // The expected list holds two numbers for each sample, so sample i is at 2i and 2i +
            // 1. At 1.5 s, i is 3 and the pair is entries 6 and 7.
            Assert.True(MathF.Abs(expected[2 * i] - mouth.MorphWeights![0]) < 1e-4f, $"{mode} at {i * 0.5f}s: weight 0 is {mouth.MorphWeights[0]}");
            Assert.True(MathF.Abs(expected[2 * i + 1] - mouth.MorphWeights[1]) < 1e-4f, $"{mode} at {i * 0.5f}s: weight 1 is {mouth.MorphWeights[1]}");
        }
    }

    [Fact]
    public void ASkinnedMeshsColliderIsABoxAroundAllItsPoses()
    {
        var (e, _) = Engine();
        var b = new ModelBuilder();
        var root = b.Root("Arm");
        var shoulder = ModelBuilder.Child(root, "Shoulder");
        var box = Shapes.Box(new Vector3(0.2f, 1, 0.2f));
        // Every vertex hangs on joint 0 with full weight, so the whole box moves with the shoulder
        // and its path is easy to work out.
        box.Skin(_ => ((0, 0, 0, 0), Vector4.UnitX));
        var body = b.SkinnedPart(root, "Body", box, b.Solid("arm", Vector4.One), b.Skin("s", shoulder));
        // The file asks for a mesh collider. For a skinned mesh that would hold only the bind
        // pose, so the importer is expected to put a box there.
        body.Extras = new System.Text.Json.Nodes.JsonObject { ["collider"] = "mesh" };
        b.Clip("lift").Move(shoulder, (0f, Vector3.Zero), (1f, new Vector3(0, 3, 0)));
        var m = Import(e, b.ToGlb());
        var obj = m.Root.Transform.Find("Body")!.SceneObject;
        Assert.Null(obj.GetComponent<MeshCollider>());
        var collider = obj.GetComponent<BoxCollider>()!;
        Assert.Equal(-0.5f, collider.Center.Y - collider.Size.Y / 2, 3);
        // The box is 1 high and centred on the origin, so it starts from −0.5 to 0.5; the clip
        // lifts it by 3, and the two poses together reach from −0.5 to 3.5.
        Assert.Equal(3.5f, collider.Center.Y + collider.Size.Y / 2, 3);
    }

    [Fact]
    public void ClipsWithoutAControllerPlayAsNumberedSteps()
    {
        var (e, log) = Engine();
        // The bundle gets the model alone, without an animator, so loading it has to make a
        // controller from the clips.
        var bytes = new BundleWriter().AddModel("leg", SkinFixtures.Leg()).ToArray();
        var bundle = ContentBundle.LoadFromMemory(e, bytes, out var error);
        Assert.True(bundle is not null, error);
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset("leg"));
        var leg = e.Instantiate(template);
        var animator = leg.GetComponent<Animator>()!;
        Assert.NotNull(animator);
        Assert.Contains("ContentBundle: 'leg' has 1 clips and no animator; they play as steps 1 to 1", log.Messages);
        // The step players count the controller's clips: the rest pose and "bend", so one step.
        Assert.Equal(2, animator.Controller!.AnimationClips.Count);
        // States are named by number: "0" is the rest pose and the animator starts there, and "1"
        // is the first clip.
        Assert.Equal("0", animator.CurrentStateName);

        animator.Play("1", 0, 0f);
        animator.Update(1f);
        // One second after the start of state "1" the clip is at its end, where the hip has moved
        // 2 along X.
        Assert.Equal(new Vector3(2, 0, 0), leg.Transform.Find("Hip")!.LocalPosition);
        // Back to state "0": the rest pose, as the reset button leaves a model.
        animator.Play("0", 0, 1f);
        // No update comes between Play and this check, so Play itself must put the pose back,
        // including the position that the clip had changed.
        Assert.Equal(Vector3.Zero, leg.Transform.Find("Hip")!.LocalPosition);
        Assert.Equal(Quaternion.Identity, leg.Transform.Find("Hip/Knee")!.LocalRotation);
        // A player that asks for the clip by name finds it too.
        Assert.True(animator.HasState("bend", 0));
    }
}
