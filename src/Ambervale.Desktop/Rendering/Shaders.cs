/*
 * Holds the GLSL source text for two vertex and fragment shader pairs, one for lit shapes and one
 * for their outline. The pieces of a pair meet only by name: LitVertex writes fragPos and
 * fragNormal for LitFragment to read, while OutlineFragment needs nothing but u_color. Uniform
 * names are plain text in these strings, so renaming one also means changing the code that looks
 * it up, and the C# compiler notices no mismatch.
 */
namespace Ambervale.Desktop.Rendering;

/// <summary>The renderer's own GLSL 330 shaders: lit shapes with rim and emission, and the outline hull.</summary>
internal static class Shaders
{
    /// <summary>
    /// The same 8 is written out in LitFragment, in both array sizes and in the loop bound, because
    /// the raw string is not interpolated. Change all four together.
    /// </summary>
    public const int MaxPointLights = 8;

    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The flat case returns before any lighting. Otherwise the normal is turned towards the
    /// viewer, so a surface seen from behind is lit too. A point light fades with the square of its
    /// remaining range: at half of w, att is 0.5 and the light counts 0.25.
    /// </summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 u_color;
        uniform vec4 u_params;      // x: flat (unlit), y: emission, z: rim on, w: rim power
        uniform vec3 u_rimColor;
        uniform vec3 u_viewPos;
        uniform vec3 u_lightDir;    // direction the light travels
        uniform vec3 u_lightColor;
        uniform vec3 u_skyColor;
        uniform vec3 u_groundColor;
        uniform int u_pointCount;
        uniform vec4 u_pointPos[8];   // xyz position, w range
        uniform vec3 u_pointColor[8];
        out vec4 finalColor;
        void main()
        {
            vec3 base = u_color.rgb;
            if (u_params.x > 0.5)
            {
                finalColor = vec4(base * (1.0 + u_params.y), u_color.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_viewPos - fragPos);
            if (dot(n, v) < 0.0) n = -n;
            vec3 light = mix(u_groundColor, u_skyColor, n.y * 0.5 + 0.5);
            float nd = dot(n, -u_lightDir);
            light += u_lightColor * smoothstep(-0.05, 0.35, nd) * 0.85 + u_lightColor * max(nd, 0.0) * 0.15;
            for (int i = 0; i < 8; i++)
            {
                if (i >= u_pointCount) break;
                vec3 d = u_pointPos[i].xyz - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / max(u_pointPos[i].w, 0.001), 0.0, 1.0);
                light += u_pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            vec3 col = base * light + base * u_params.y;
            vec3 h = normalize(-u_lightDir + v);
            col += u_lightColor * pow(max(dot(n, h), 0.0), 40.0) * 0.18;
            if (u_params.z > 0.5)
            {
                float rim = pow(clamp(1.0 - dot(n, v), 0.0, 1.0), max(u_params.w, 0.1));
                col = mix(col, u_rimColor * 1.4, clamp(rim * 1.2, 0.0, 1.0));
            }
            finalColor = vec4(col, u_color.a);
        }
        """;

    /// <summary>
    /// Moves each vertex away from u_center by its distance to the viewer times u_width, which
    /// keeps the outline about equally wide on screen at any distance. With u_width 0.002, a vertex
    /// 10 units away moves 0.02. A vertex on the centre stays put instead of dividing by zero.
    /// </summary>
    public const string OutlineVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 u_center;
        uniform vec3 u_viewPos;
        uniform float u_width;
        void main()
        {
            vec3 wp = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 dir = wp - u_center;
            float l = length(dir);
            dir = l > 0.00001 ? dir / l : vec3(0.0);
            wp += dir * length(u_viewPos - wp) * u_width;
            gl_Position = matProjection * matView * vec4(wp, 1.0);
        }
        """;

    public const string OutlineFragment =
        """
        #version 330
        uniform vec4 u_color;
        out vec4 finalColor;
        void main() { finalColor = u_color; }
        """;
}
