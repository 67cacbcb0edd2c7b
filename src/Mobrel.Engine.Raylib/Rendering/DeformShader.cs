namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// The vertex stage of skinned and morphing meshes: the plain vertex shader with the deformation put in front of
/// everything else it does. Morph targets are added first (their deltas come from a float texture, the weights from
/// a uniform array), then the skin's joints carry the vertex: four joints a vertex, their matrices read from a float
/// texture of four texels a joint (one row of the matrix each), so any number of joints fits.
/// </summary>
internal static class DeformShader
{
    /// <summary>Vertex attribute locations of the deformation streams (beside the engine's own 0 to 9).</summary>
    public const int JointsLocation = 10;
    public const int WeightsLocation = 11;
    public const int SourceLocation = 12;

    /// <summary>Texture units of the joint and morph textures, above every unit a material map uses.</summary>
    public const int JointSlot = 14;
    public const int MorphSlot = 15;

    /// <summary>Morph targets a draw blends (the weights' uniform array holds this many: 16 four-vectors).</summary>
    public const int MaxTargets = Mobrel.Engine.Gltf.GltfImporter.MaxDrawnMorphTargets;

    private const string Declarations = """
        layout(location = 10) in vec4 vertexJoints;
        layout(location = 11) in vec4 vertexWeights;
        layout(location = 12) in float vertexSource;
        uniform sampler2D jointTexture;
        uniform int skinned;
        uniform sampler2D morphTexture;
        uniform int morphCount;
        uniform int morphVertices;
        // texels a vertex of a target: position, normal, and tangent when 3
        uniform int morphStride;
        uniform vec4 morphWeights[16];

        mat4 jointMatrix(float joint)
        {
            int i = int(joint + 0.5) * 4;
            int w = textureSize(jointTexture, 0).x;
            ivec2 at = ivec2(i % w, i / w);
            return mat4(texelFetch(jointTexture, at, 0), texelFetch(jointTexture, at + ivec2(1, 0), 0),
                texelFetch(jointTexture, at + ivec2(2, 0), 0), texelFetch(jointTexture, at + ivec2(3, 0), 0));
        }

        // The tangent (a normal map's direction across the surface) moves with morph targets that carry tangent
        // deltas and turns with the joints as the normal does; then it is squared again to the deformed normal (a
        // target that bends normals without tangent deltas leaves it leaning). Its handedness in w stays as authored.
        void deform(inout vec3 position, inout vec3 normal, inout vec4 tangent)
        {
            if (morphCount > 0)
            {
                int v = int(vertexSource + 0.5);
                int w = textureSize(morphTexture, 0).x;
                for (int t = 0; t < morphCount; t++)
                {
                    float weight = morphWeights[t / 4][t % 4];
                    if (weight == 0.0) continue;
                    int i = (t * morphVertices + v) * morphStride;
                    ivec2 at = ivec2(i % w, i / w);
                    position += weight * texelFetch(morphTexture, at, 0).xyz;
                    normal += weight * texelFetch(morphTexture, at + ivec2(1, 0), 0).xyz;
                    if (morphStride > 2) tangent.xyz += weight * texelFetch(morphTexture, at + ivec2(2, 0), 0).xyz;
                }
            }
            if (skinned != 0)
            {
                mat4 m = vertexWeights.x * jointMatrix(vertexJoints.x) + vertexWeights.y * jointMatrix(vertexJoints.y)
                    + vertexWeights.z * jointMatrix(vertexJoints.z) + vertexWeights.w * jointMatrix(vertexJoints.w);
                position = (m * vec4(position, 1.0)).xyz;
                normal = (m * vec4(normal, 0.0)).xyz;
                tangent.xyz = mat3(m) * tangent.xyz;
            }
            float nn = dot(normal, normal);
            if (nn > 1e-12) tangent.xyz -= normal * (dot(normal, tangent.xyz) / nn);
        }

        void deform(inout vec3 position, inout vec3 normal)
        {
            vec4 tangent = vec4(0.0);
            deform(position, normal, tangent);
        }

        """;

    /// <summary>Plain colour and picture, no light: the deformed form of unlit materials.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private const string NormalLine = "vec3 normal = vertexNormal;";

    private const string TangentLine = "vec4 tangent = vertexTangent;";

    /// <summary>
    /// The deformed form of a vertex shader that starts from <c>vec3 position = vertexPosition;</c> and
    /// <c>vec3 normal = vertexNormal;</c> (and, for normal maps, <c>vec4 tangent = vertexTangent;</c> before the
    /// normal): the declarations go after its version line, the call after those lines.
    /// </summary>
    public static string Of(string vertexShader)
    {
        int version = vertexShader.IndexOf('\n');
        int normal = vertexShader.IndexOf(NormalLine, StringComparison.Ordinal);
        if (version < 0 || normal < 0 || !vertexShader.Contains("vec3 position = vertexPosition;", StringComparison.Ordinal))
            throw new InvalidOperationException("The vertex shader has no position and normal to deform.");
        int call = normal + NormalLine.Length;
        int tangent = vertexShader.IndexOf(TangentLine, StringComparison.Ordinal);
        string deform = tangent >= 0 && tangent < normal ? "\n    deform(position, normal, tangent);" : "\n    deform(position, normal);";
        return vertexShader[..(version + 1)] + Declarations + vertexShader[(version + 1)..call] + deform + vertexShader[call..];
    }
}
