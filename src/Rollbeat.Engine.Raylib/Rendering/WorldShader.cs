/*
 * Holds the two GLSL stages of one program as source strings. The vertex stage unpacks each
 * instance's colour and passes it on with the texture coordinate and normal; the fragment stage
 * multiplies texture and colours, then optionally shades. The stages link by name, so a varying
 * renamed in one must be renamed in the other.
 */
namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>
/// GLSL of the instanced world shader. Each instance's colour rides in the fourth column of its
/// model matrix (unused by affine transforms), so one draw covers shapes of many colours.
/// </summary>
internal static class WorldShader
{
    /// <summary>
    /// GLSL indexes column first, so m[0][3] to m[3][3] are the bottom row; it must return to 0, 0,
    /// 0, 1 after the colour is read, or the colour would skew gl_Position's w.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvRect;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragNormal = mat3(m) * vertexNormal;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shading scales rgb only, leaving alpha alone: a normal facing away from both lights keeps
    /// 0.42, one facing the key light gets 0.42 + 0.62 = 1.04.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (lit > 0.5)
            {
                // A key light from above and behind the camera, a cool fill from below: shapes read
                // as solid without shadows.
                vec3 n = normalize(fragNormal);
                float key = max(dot(n, normalize(vec3(0.35, 0.85, 0.4))), 0.0);
                float fill = max(dot(n, normalize(vec3(-0.3, -0.4, 0.6))), 0.0);
                c.rgb *= 0.42 + 0.62 * key + 0.18 * fill;
            }
            finalColor = c;
        }
        """;
}
