namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Source of the shader for lit materials: one warm directional light over a sky/ground ambient. The vertex stage
/// works on <c>position</c> and <c>normal</c>, so that <see cref="DeformShader"/> can skin and morph them first.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(normal, 0.0));
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>
    /// `lightDirection` points the way the light travels and must be unit length, as only the
    /// normal is normalised here. An `n.y` of 1 gives pure sky ambient, 0 an even mix, -1 pure
    /// ground.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Double-sided surfaces are lit on the side that faces the viewer.
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
        }
        """;
}
