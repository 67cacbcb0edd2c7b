using System.Numerics;
using SharpGLTF.Schema2;

namespace Mobrel.ContentKit.Gltf;

/// <summary>
/// One glTF animation (an animation clip) with node channels (linear unless said otherwise) and channels of morph
/// weights; times in seconds from 0.
/// </summary>
public sealed class Clip
{
    private readonly SharpGLTF.Schema2.Animation animation;

    public Clip(SharpGLTF.Schema2.Animation animation)
    {
        this.animation = animation;
    }

    public string Name => animation.Name;

    public Clip Move(Node node, params (float Time, Vector3 Value)[] keys)
    {
        animation.CreateTranslationChannel(node, ToDictionary(keys), true);
        return this;
    }

    public Clip Scale(Node node, params (float Time, Vector3 Value)[] keys)
    {
        animation.CreateScaleChannel(node, ToDictionary(keys), true);
        return this;
    }

    /// <summary>Uniform scale keys.</summary>
    public Clip Size(Node node, params (float Time, float Value)[] keys)
    {
        return Scale(node, keys.Select(k => (k.Time, new Vector3(k.Value))).ToArray());
    }

    public Clip Turn(Node node, params (float Time, Quaternion Value)[] keys)
    {
        animation.CreateRotationChannel(node, ToDictionary(keys), true);
        return this;
    }

    /// <summary>A full turn about an axis, keyed every quarter turn so interpolation takes the long way round.</summary>
    public Clip Spin(Node node, Vector3 axis, float duration, Quaternion? baseRotation = null, float turns = 1f)
    {
        var start = baseRotation ?? Quaternion.Identity;
        // Keeps each step to 90 degrees or less, as interpolation takes the shorter way between
        // keys: 1 turn gives 4 steps and 5 keys, 0.3 turns give 2 steps of 54 degrees.
        var steps = (int)MathF.Ceiling(turns * 4);
        var keys = new (float, Quaternion)[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            // The base rotation applies first and the spin after it, so the axis is in the
            // parent's space.
            keys[i] = (t * duration, Quaternion.CreateFromAxisAngle(axis, t * turns * MathF.Tau) * start);
        }
        return Turn(node, keys);
    }

    /// <summary>Morph weights of the node's mesh, one array of weights (one a target) a key.</summary>
    public Clip Weights(Node node, bool linear, params (float Time, float[] Value)[] keys)
    {
        animation.CreateMorphChannel(node, ToDictionary(keys), keys[0].Value.Length, linear);
        return this;
    }

    /// <summary>Morph weights as a cubic spline: per key the in-tangents, the weights and the out-tangents.</summary>
    public Clip WeightsCubic(Node node, params (float Time, (float[] In, float[] Value, float[] Out) Key)[] keys)
    {
        animation.CreateMorphChannel(node, ToDictionary(keys), keys[0].Key.Value.Length);
        return this;
    }

    /// <summary>Rotation keys held until the next key (no blending).</summary>
    public Clip TurnStep(Node node, params (float Time, Quaternion Value)[] keys)
    {
        animation.CreateRotationChannel(node, ToDictionary(keys), false);
        return this;
    }

    private static Dictionary<float, T> ToDictionary<T>((float Time, T Value)[] keys)
    {
        var result = new Dictionary<float, T>();
        // Of two keys at the same time, the later replaces the earlier.
        foreach (var (time, value) in keys)
            result[time] = value;
        return result;
    }
}
