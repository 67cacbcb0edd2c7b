/*
 * Holds the GLSL 330 source that SurfaceMaterial compiles into one program, passing the vertex
 * text through DeformShader.Of first when the meshes are skinned or morphing. The vertex stage
 * hands both texture-coordinate sets and the world-space position, normal and tangent to the
 * fragment stage, which picks and moves coordinates per picture and then lights the pixel.
 * SurfaceMaterial finds the uniforms by name at run time, so a rename here has to be made there
 * too. Maps sizes its C# arrays, while the GLSL arrays spell out the length 5, so the two must
 * change together.
 */
namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Source of the shader for materials with more than a colour and a picture: cut-outs, glow, normal, occlusion and
/// metal-roughness maps, a second texture-coordinate set and moved pictures. The same light as the plain lit shader,
/// so a matte surface without maps looks the same through either; plain materials keep the cheaper one. The vertex
/// stage works on <c>position</c>, <c>tangent</c> and <c>normal</c>, so that <see cref="DeformShader"/> can skin and
/// morph them: a normal map on a bending character keeps its directions on the bent surface.
/// </summary>
internal static class SurfaceShader
{
    /// <summary>How many pictures a material may have here: base, metal-roughness, normal, occlusion, glow.</summary>
    public const int Maps = 5;

    /// <summary>
    /// Outputs are computed from the local copies, not the attributes, so a change made to the
    /// copies beforehand reaches the lighting and gl_Position alike. The w of 0 keeps the model's
    /// translation out of the directions. The normal goes through matNormal so that it stays square
    /// to the surface under uneven scale: with x doubled, tangent (1,-1,0) becomes (2,-1,0) and
    /// normal (1,1,0) becomes (0.5,1,0), whose dot product is still 0. Neither is normalised here,
    /// because interpolation would shorten them again; the fragment stage does it. tangent.w passes
    /// through untouched, since only its sign is used.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragTangent;
        out vec3 fragPosition;
        void main()
        {
            vec3 position = vertexPosition;
            vec4 tangent = vertexTangent;
            vec3 normal = vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(normal, 0.0));
            fragTangent = vec4(vec3(matModel * vec4(tangent.xyz, 0.0)), tangent.w);
            fragPosition = vec3(matModel * vec4(position, 1.0));
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>
    /// The cut-out test comes before the unlit return, so unlit materials are cut out too, but they
    /// skip the glow. The index given to uvFor follows the order of SurfaceMaterial's Properties. A
    /// near-zero tangent keeps the plain normal, as normalising it would be undefined; otherwise
    /// the tangent is made square to n again after interpolation. Occlusion dims ambient and
    /// reflected sky, not direct light: strength 0.5 with a sample of 0.2 gives 0.6. Roughness 0.75
    /// on a non-metal gives gloss and weight 0.25 and shininess 2^3.5, about 11; roughness 1 gives
    /// weight 0 and skips the shine.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D occlusionMap;
        uniform sampler2D emissionMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        // x metallic, y roughness, z normal scale, w occlusion strength
        uniform vec4 surface;
        uniform vec3 emission;
        // below 0: no cut-out
        uniform float alphaCutoff;
        uniform float unlit;
        // which maps are there: x metal-roughness, y normal, z occlusion, w glow
        uniform vec4 maps;
        uniform vec3 uvRow0[5];
        uniform vec3 uvRow1[5];
        uniform float uvSet[5];
        out vec4 finalColor;

        vec2 uvFor(int i)
        {
            vec3 uv = vec3(uvSet[i] > 0.5 ? fragTexCoord2 : fragTexCoord, 1.0);
            return vec2(dot(uvRow0[i], uv), dot(uvRow1[i], uv));
        }

        void main()
        {
            vec4 base = texture(texture0, uvFor(0)) * colDiffuse * fragColor;
            if (alphaCutoff >= 0.0)
            {
                if (base.a < alphaCutoff) discard;
                base.a = 1.0;
            }
            if (unlit > 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            // Double-sided surfaces are lit on the side that faces the viewer.
            if (!gl_FrontFacing) n = -n;
            if (maps.y > 0.5 && dot(fragTangent.xyz, fragTangent.xyz) > 1e-10)
            {
                vec3 t = normalize(fragTangent.xyz - n * dot(n, fragTangent.xyz));
                vec3 b = cross(n, t) * (fragTangent.w < 0.0 ? -1.0 : 1.0);
                vec3 m = texture(texture2, uvFor(2)).xyz * 2.0 - 1.0;
                m.xy *= surface.z;
                n = normalize(mat3(t, b, n) * m);
            }
            float metallic = surface.x;
            float roughness = surface.y;
            if (maps.x > 0.5)
            {
                vec4 mr = texture(texture1, uvFor(1));
                roughness *= mr.g;
                metallic *= mr.b;
            }
            float ao = 1.0;
            if (maps.z > 0.5) ao = 1.0 + surface.w * (texture(occlusionMap, uvFor(3)).r - 1.0);
            vec3 l = -lightDirection;
            float diffuse = max(dot(n, l), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 color = base.rgb * (1.0 - metallic) * (ambient * ao + lightColor * diffuse);
            float gloss = 1.0 - roughness;
            // A matte non-metal has no shine at all, as with the plain shader; a metal always reflects.
            float weight = mix(gloss, 1.0, metallic);
            if (weight > 0.0)
            {
                vec3 v = normalize(viewPos - fragPosition);
                vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
                float facing = max(dot(n, v), 0.0);
                vec3 fresnel = f0 + (1.0 - f0) * pow(1.0 - facing, 5.0) * gloss;
                vec3 h = normalize(l + v);
                float shininess = exp2(gloss * 10.0 + 1.0);
                float highlight = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.13;
                // No environment picture: the scene's sky above and ground below, blurred the rougher the surface.
                vec3 r = reflect(-v, n);
                vec3 env = mix(groundAmbient * 0.7, skyAmbient * 1.5, smoothstep(-0.3 - roughness, 0.3 + roughness, r.y));
                color += weight * (fresnel * env * ao + f0 * lightColor * highlight * diffuse);
            }
            vec3 glow = emission;
            if (maps.w > 0.5) glow *= texture(emissionMap, uvFor(4)).rgb;
            finalColor = vec4(color + glow, base.a);
        }
        """;
}
