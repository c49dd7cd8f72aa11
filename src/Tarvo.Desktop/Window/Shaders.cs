/*
 * Holds GLSL source as compile-time strings, to be paired into vertex and fragment stages that
 * link by matching out and in names, so renaming a varying in one stage means renaming it in its
 * partner. One lighting function is spliced into both the per-pixel and the per-vertex program,
 * and it reads the sun and light uniforms as globals, so each host string must declare them above
 * the splice. The sky stage rebuilds a view ray from the pixel position and camera axes. Its
 * rotation turns the gradient and clouds, while the sun glow uses the unrotated ray and so stays
 * in line with sunDir.
 */
namespace Tarvo.Desktop;

/// <summary>The GLSL 330 programs the window draws with.</summary>
internal static class Shaders
{
    /// <summary>
    /// This number is not spliced into the GLSL: the loop bound in Light and the sizes of lightPos,
    /// lightDir and lightColor in both lit programs spell out 4 themselves, so they all have to
    /// change together. The loop stops at whichever comes first, lightCount or 4. A count of 2
    /// reads slots 0 and 1, a count of 0 leaves only the sun and ambient, and a count of 6 still
    /// reads just slots 0 to 3.
    /// </summary>
    public const int MaxLights = 4;

    // The sun and up to four point and spot lights on a surface at p, facing n, seen along v.
    private const string LightFunction = """
        void Light(vec3 p, vec3 n, vec3 v, out vec3 diffuse, out vec3 specular)
        {
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            diffuse = ambient + sunColor * ndl;
            specular = sunColor * (ndl > 0.0 ? pow(max(dot(n, h), 0.0), 48.0) * 0.18 : 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPos[i].xyz - p;
                float dist = max(length(d), 1e-4);
                vec3 ld = d / dist;
                float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                att *= att;
                if (lightDir[i].w > -1.5)
                {
                    float c = dot(-ld, lightDir[i].xyz);
                    float edge = lightDir[i].w;
                    att *= smoothstep(edge, mix(edge, 1.0, 0.3), c);
                }
                float lndl = max(dot(n, ld), 0.0);
                diffuse += lightColor[i].rgb * lndl * att;
                vec3 lh = normalize(ld + v);
                specular += lightColor[i].rgb * (lndl > 0.0 ? pow(max(dot(n, lh), 0.0), 32.0) * 0.25 : 0.0) * att;
            }
        }
        """;

    /// <summary>
    /// Position is passed on in the space matModel maps to, because the fragment stage subtracts it
    /// from viewPos and lightPos; mvp has to include the same model transform, or a surface would
    /// be lit somewhere other than where it is drawn. The normal is extended with w = 0 so that a
    /// translation in matNormal cannot shift it. Texture coordinates are scaled first and offset
    /// second: with uvTransform (2, 2, 0.5, 0), the coordinate (0.25, 1) becomes (1, 2).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // scale xy, offset zw

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is normalised again because interpolation between vertices shortens it. Specular
    /// is added after the texture multiply, so highlights keep the light's colour, and alpha
    /// bypasses both light and fog. A light of range 10 at distance 5 gives 1 - 0.5, squared to
    /// 0.25. A spot with edge 0.5 fades in between cosines 0.5 and 0.65; the -2 of a point light
    /// skips the cone, as no real cosine falls below -1. Fog's f is the share of colour kept:
    /// linear fog from 10 to 50 at distance 30 keeps 0.5, and the 1e-3 floor avoids dividing by
    /// zero when start equals end. Unlit surfaces are fogged too.
    /// </summary>
    public const string LitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform vec3 viewPos;
        uniform vec3 sunDir;        // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;

        uniform int fogMode;        // 0 none, 1 linear, 2 exp, 3 exp2
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // start, end, density

        uniform int lightCount;
        uniform vec4 lightPos[4];   // xyz, w = range
        uniform vec4 lightDir[4];   // xyz, w = cos of the half angle (spots), -2 for points
        uniform vec4 lightColor[4]; // rgb premultiplied by intensity

        {{LightFunction}}

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb;
            if (unlit == 1)
            {
                rgb = base.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Our front faces wind clockwise on screen, so GL calls them back faces.
                if (gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 diffuse, specular;
                Light(fragPosition, n, v, diffuse, specular);
                rgb = base.rgb * diffuse + specular + emission;
            }
            if (fogMode != 0)
            {
                float dist = length(viewPos - fragPosition);
                float f;
                if (fogMode == 1) f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.z * dist);
                else f = exp(-pow(fogParams.z * dist, 2.0));
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// The low preset's lighting, worked out per vertex: the same sun, lights, specular and fog as
    /// the lit program, folded into two values a pixel only blends. A double-sided face is lit on
    /// the side that faces the eye.
    /// </summary>
    public const string VertexLitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // scale xy, offset zw

        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform int twoSided;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform int lightCount;
        uniform vec4 lightPos[4];
        uniform vec4 lightDir[4];
        uniform vec4 lightColor[4];

        out vec2 fragTexCoord;
        out vec4 fragColor;         // vertex colour times the light
        out vec4 fragAdded;         // specular and emission; w: how much of the colour the fog keeps

        {{LightFunction}}

        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec3 diffuse = vec3(1.0);
            vec3 specular = vec3(0.0);
            if (unlit != 1)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                vec3 v = normalize(viewPos - p);
                if (twoSided == 1 && dot(n, v) < 0.0) n = -n;
                Light(p, n, v, diffuse, specular);
            }
            fragColor = vec4(vertexColor.rgb * diffuse, vertexColor.a);
            float dist = length(viewPos - p);
            float keep = 1.0;
            if (fogMode == 1) keep = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            else if (fogMode == 2) keep = exp(-fogParams.z * dist);
            else if (fogMode == 3) keep = exp(-pow(fogParams.z * dist, 2.0));
            fragAdded = vec4(specular + emission, keep);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lighting and fog strength arrive already computed at the vertices and interpolated, so a
    /// spot that falls inside a large triangle without reaching a corner leaves no mark here. The
    /// order matters: the texture multiplies only the diffuse part in fragColor, then specular and
    /// emission are added untinted, and fog is blended last so that it fades them as well. With
    /// fragAdded.w at 0.25 the pixel is a quarter lit colour and three quarters fogColor. With fog
    /// off the vertex stage sends 1, which cancels fogColor, so no fogMode is needed in this stage.
    /// </summary>
    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragAdded;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(fogColor, base.rgb + fragAdded.rgb, fragAdded.w), base.a);
        }
        """;

    /// <summary>
    /// Passes texture coordinates and colour through unchanged and places the vertex with mvp
    /// alone, so depth comes from the geometry and the matrix. It suits a fragment stage that reads
    /// only fragTexCoord and fragColor; LitFragment also needs fragPosition and fragNormal, which
    /// are not written here. The sky's vertex stage has the same two outputs but ignores mvp and
    /// fixes depth at 0.99999 with w = 1. Under GL's default depth range that lands at 0.999995,
    /// just in front of a buffer cleared to 1, so it still passes a strict less-than test there.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A full-screen quad given straight in clip space, at the very back of the depth range:
    /// drawn after the opaque scene, it shades only the pixels nothing else covered.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>The sky behind everything: the view ray per pixel picks a gradient, faint clouds and a sun glow.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;       // horizontal, vertical
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 tint;
        uniform float exposure;
        uniform float rotation;     // radians about the vertical
        uniform vec3 sunDir;
        uniform vec3 sunColor;

        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float cr = cos(rotation), sr = sin(rotation);
            vec3 sky = vec3(cr * dir.x - sr * dir.z, dir.y, sr * dir.x + cr * dir.z);
            vec3 col;
            if (sky.y >= 0.0)
            {
                col = mix(horizonColor, topColor, pow(sky.y, 0.6));
                vec2 uv = sky.xz / (sky.y + 0.12) * 1.6;
                float c = noise(uv) * 0.6 + noise(uv * 2.3 + 7.0) * 0.4;
                float cloud = smoothstep(0.55, 0.85, c) * smoothstep(0.0, 0.25, sky.y);
                col = mix(col, vec3(1.0), cloud * 0.45);
            }
            else
            {
                col = mix(horizonColor, groundColor, clamp(-sky.y * 5.0, 0.0, 1.0));
            }
            float s = max(dot(dir, -sunDir), 0.0);
            col += sunColor * (pow(s, 600.0) * 1.5 + pow(s, 12.0) * 0.18);
            finalColor = vec4(col * tint * exposure, 1.0);
        }
        """;
}
