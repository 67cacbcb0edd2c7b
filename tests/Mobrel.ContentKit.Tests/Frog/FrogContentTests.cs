/*
 * Tests the finished frog bundle, which holds the frog with its animator and the board it hops
 * along. The animator is read as JSON and its triggers are followed through transitions and states
 * to clips in the frog's model. The clips are then sampled at chosen times to see where the body
 * goes, measured against the same FrogBoard spacing that places the rows. The last test compares
 * the sizes of frog, lily pad and row. The bundle is loaded once and shared, while models are
 * parsed anew for each use.
 */
using System.Numerics;
using System.Text.Json;
using Mobrel.ContentKit.Frog;
using Mobrel.ContentKit.Tests.Support;
using SharpGLTF.Schema2;

namespace Mobrel.ContentKit.Tests.Frog;

/// <summary>The frog bundle: the frog with its five triggers, then the board of rows.</summary>
public sealed class FrogContentTests
{
    private static readonly TestBundle Bundle = new(SharedContent.File("bundles/frog-Android"));

    /// <summary>
    /// This method has the same name as the ContentKit class FrogModel and hides it inside this
    /// class, which is why the class is written with its full namespace below.
    /// </summary>
    private static ModelRoot FrogModel() => ModelRoot.ParseGLB(Bundle.File(Bundle.Asset("frog"), "model"));

    private static JsonElement Layer(out JsonElement controller)
    {
        // The document is left undisposed because the elements handed back read from its memory
        // and would stop working once it was disposed.
        controller = JsonDocument.Parse(Bundle.File(Bundle.Asset("frog"), "animator")).RootElement;
        return controller.GetProperty("layers")[0];
    }

    [Fact]
    public void Frog_comes_first_then_the_board()
    {
        // The order is part of the check, so an added or moved asset fails it too.
        Assert.Equal(["frog", "frogboard"], Bundle.Assets.Select(a => a.GetProperty("name").GetString()));
    }

    [Fact]
    public void Each_trigger_starts_its_state_from_any_state()
    {
        var layer = Layer(out var controller);
        var parameters = controller.GetProperty("parameters").EnumerateArray().ToList();
        // Names are compared with their case and in order: the three jumps are lower case, "Empty"
        // and "Fall" are not.
        Assert.Equal(["jumpleft", "jumpright", "jumpforward", "Empty", "Fall"], parameters.Select(p => p.GetProperty("name").GetString()));
        Assert.All(parameters, p => Assert.Equal("trigger", p.GetProperty("type").GetString()));
        Assert.Equal("Idle", layer.GetProperty("defaultState").GetString());

        var clips = FrogModel().LogicalAnimations.Select(a => a.Name).ToHashSet();
        // Maps each state to its clip, so a trigger can be followed to the clip it plays. Two
        // states with the same name would throw here.
        var states = layer.GetProperty("states").EnumerateArray().ToDictionary(s => s.GetProperty("name").GetString()!, s => s.GetProperty("clip").GetString());
        foreach (var trigger in new[] { "jumpleft", "jumpright", "jumpforward", "Empty", "Fall" })
        {
            // Transitions may have no trigger property, so it is looked up without throwing. Two
            // transitions for one trigger would fail as surely as none.
            var transition = Assert.Single(layer.GetProperty("transitions").EnumerateArray(),
                t => t.TryGetProperty("trigger", out var name) && name.GetString() == trigger);
            Assert.Equal("any", transition.GetProperty("from").GetString());
            // Without an exit time the state starts on the trigger and does not wait for the
            // running clip to reach a set point.
            Assert.False(transition.GetProperty("hasExitTime").GetBoolean());
            Assert.Contains(states[transition.GetProperty("to").GetString()!]!, clips);
        }
    }

    /// <summary>
    /// The number is the sign of the sideways bend on the x axis: left is +x, right is -x, and 0
    /// means straight ahead.
    /// </summary>
    [Theory]
    [InlineData("hop_forward", 0)]
    [InlineData("hop_left", 1)]
    [InlineData("hop_right", -1)]
    public void A_hop_arcs_up_and_lands_one_row_ahead_in_place_of_the_root(string clipName, int side)
    {
        var model = FrogModel();
        var clip = model.LogicalAnimations.Single(a => a.Name == clipName);
        Assert.Equal(Mobrel.ContentKit.Frog.FrogModel.HopSeconds, clip.Duration, 3);
        // The root never moves: the game places it; the body hops.
        Assert.DoesNotContain(clip.Channels, c => c.TargetNode.Name == "frog");
        var end = Poses.Position(model, "FrogBody", clip, clip.Duration);
        // The comparison is exact, since the body must end precisely where the next row stands;
        // any remainder would add up hop after hop.
        Assert.Equal(new Vector3(0, 0, FrogBoard.RowSpacing), end);
        var top = Poses.Position(model, "FrogBody", clip, 0.55f);
        Assert.True(top.Y > 0.05f, "the hop leaves the pad");
        // Multiplying by the side lets one check serve both directions: for a right hop, x = -0.04
        // times -1 gives 0.04, which passes the limit of 0.03.
        if (side != 0)
            Assert.True(top.X * side > 0.03f, "the hop bends to its side");
        else
            Assert.Equal(0, top.X, 3);
    }

    [Fact]
    public void Fall_sinks_into_the_water_and_comes_back_to_the_pad()
    {
        var model = FrogModel();
        var fall = model.LogicalAnimations.Single(a => a.Name == "fall");
        // One second in, the body must be below the pad's level by more than 0.03; at the end of
        // the clip it must be back at exactly zero.
        Assert.True(Poses.Position(model, "FrogBody", fall, 1f).Y < -0.03f);
        Assert.Equal(Vector3.Zero, Poses.Position(model, "FrogBody", fall, fall.Duration));
        var empty = model.LogicalAnimations.Single(a => a.Name == "empty");
        Assert.Equal(Vector3.Zero, Poses.Position(model, "FrogBody", empty, empty.Duration));
    }

    [Fact]
    public void Board_has_rows_in_a_line_one_spacing_apart()
    {
        var board = ModelRoot.ParseGLB(Bundle.File(Bundle.Asset("frogboard"), "model"));
        Assert.Equal("frogboard", Assert.Single(board.DefaultScene.VisualChildren).Name);
        for (var i = 0; i < FrogBoard.RowCount; i++)
        {
            var row = board.LogicalNodes.Single(n => n.Name == "Row" + i);
            // Row 0 stands at the origin and row 3 at three spacings along z, the same axis and
            // step as a forward hop.
            Assert.Equal(new Vector3(0, 0, i * FrogBoard.RowSpacing), row.WorldMatrix.Translation);
            Assert.Contains(row.VisualChildren, c => c.Mesh is not null);
        }
        // The name after the last row must be absent, so the board has no more rows than RowCount
        // says.
        Assert.DoesNotContain(board.LogicalNodes, n => n.Name == "Row" + FrogBoard.RowCount);
    }

    // The box round every vertex of the meshes at or below the named node, in the model's space.
    private static (Vector3 Min, Vector3 Max) Extent(ModelRoot model, Func<Node, bool> take)
    {
        // The box starts inside out, so the first vertex sets both ends. If no mesh is taken it
        // stays that way, with Min above Max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var node in model.LogicalNodes.Where(n => n.Mesh is not null && take(n)))
        {
            foreach (var primitive in node.Mesh.Primitives)
            {
                foreach (var p in primitive.GetVertexAccessor("POSITION").AsVector3Array())
                {
                    // Uses the node's resting placement; no clip is applied, so the sizes are
                    // those of the unanimated model.
                    var w = Vector3.Transform(p, node.WorldMatrix);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
        }
        return (min, max);
    }

    /// <summary>
    /// The search starts at the node itself, so a node counts as under its own name, and it ends
    /// when a root has no parent.
    /// </summary>
    private static bool Under(Node node, string name)
    {
        for (var n = node; n is not null; n = n.VisualParent)
        {
            if (n.Name == name) return true;
        }
        return false;
    }

    [Fact]
    public void The_frog_is_wider_than_its_lily_pad_and_stays_within_its_row()
    {
        var (frogMin, frogMax) = Extent(FrogModel(), n => Under(n, Mobrel.ContentKit.Frog.FrogModel.BodyNode));
        var board = ModelRoot.ParseGLB(Bundle.File(Bundle.Asset("frogboard"), "model"));
        // The pad is looked for by name within row 0 only; taking pads from several rows would
        // stretch the box along the board.
        var (padMin, padMax) = Extent(board, n => n.Name == "LilyPad" && Under(n, "Row0"));
        // Seen from a child's height the frog must not vanish on its pad: it is at least as wide as the pad...
        Assert.True(frogMax.X - frogMin.X >= padMax.X - padMin.X, $"the frog is {frogMax.X - frogMin.X:0.000} wide on a pad {padMax.X - padMin.X:0.000} wide");
        // ...and no deeper than a row, so it never covers the next pad.
        Assert.True(frogMax.Z - frogMin.Z < FrogBoard.RowSpacing, $"the frog is {frogMax.Z - frogMin.Z:0.000} deep");
    }
}
