/*
 * Resolves a shader's deformation uniforms by name in the constructor and keeps the integer
 * locations, which belong to that one shader program and mean nothing for another.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>The uniform locations of one deformed shader; its texture units are set once, here.</summary>
internal sealed class DeformUniforms
{
    public DeformUniforms(Shader shader)
    {
        Shader = shader;
        // A name the linked shader doesn't use gives -1, and these five are stored without a
        // check, so -1 can reach readers.
        Skinned = RL.GetShaderLocation(shader, "skinned");
        MorphCount = RL.GetShaderLocation(shader, "morphCount");
        MorphVertices = RL.GetShaderLocation(shader, "morphVertices");
        MorphWeights = RL.GetShaderLocation(shader, "morphWeights");
        MorphStride = RL.GetShaderLocation(shader, "morphStride");
        int joints = RL.GetShaderLocation(shader, "jointTexture");
        int morphs = RL.GetShaderLocation(shader, "morphTexture");
        // A sampler uniform takes a texture unit number, not a texture id; the program remembers
        // it, so joint and morph textures must be bound to these same slots.
        if (joints >= 0) RL.SetShaderValue(shader, joints, DeformShader.JointSlot, ShaderUniformDataType.Int);
        if (morphs >= 0) RL.SetShaderValue(shader, morphs, DeformShader.MorphSlot, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }
    public int Skinned { get; }
    public int MorphCount { get; }
    public int MorphVertices { get; }
    public int MorphWeights { get; }
    public int MorphStride { get; }
}
