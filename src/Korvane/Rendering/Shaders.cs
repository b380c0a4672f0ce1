namespace Korvane.Rendering;

/// <summary>GLSL 330 sources: flat Lambert sun + hemispheric ambient + exponential fog, and the sky.</summary>
static class Shaders
{
    // Lighting shared by both geometry shaders. The face normal comes from screen-space
    // derivatives, so every triangle is flat whatever its transform (no normal matrices).
    const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int fogMode;
        void main()
        {
            vec3 base = fragColor.rgb;
            if (fragColor.a < 0.75) { finalColor = vec4(base, 1.0); return; }
            vec3 cr = cross(dFdx(fragPos), dFdy(fragPos));
            float len2 = dot(cr, cr);
            // Sliver triangles give no usable derivative: treat them as facing the viewer.
            vec3 n = len2 > 1e-24 ? cr * inversesqrt(len2) : normalize(viewPos - fragPos);
            float lambert = max(dot(n, -sunDir), 0.0);
            float hemi = 0.78 + 0.22 * n.y;
            vec3 c = base * (ambient * hemi + sunColor * lambert);
            float d = fogDensity * length(fragPos - viewPos);
            float f = fogMode == 1 ? exp(-d * d) : exp(-d);
            finalColor = vec4(mix(fogColor, c, clamp(f, 0.0, 1.0)), 1.0);
        }
        """;

    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance matrix's bottom row (always 0,0,0,1 for an affine transform) carries the
    // colour and the lit flag, so one instanced draw serves shapes of every colour.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    public static string StaticFragment => LitFragment;
    public static string InstancedFragment => LitFragment;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The view ray of each pixel picks a colour from the gradient; near the horizon it melts
    // into the fog colour so distant ground and sky meet without a seam.
    public const string SkyFragment = """
        #version 330
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 fogColor;
        uniform float fogOn;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform float useTexture;
        uniform float rotation;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                              : mix(skyHorizon, skyGround, pow(clamp(-y, 0.0, 1.0), 0.35));
            if (useTexture > 0.5)
            {
                float az = atan(dir.x, -dir.z) + rotation;
                vec2 uv = vec2(fract(az / 6.2831853), 0.5 - asin(clamp(y, -1.0, 1.0)) / 3.1415926);
                c = texture(texture0, uv).rgb;
            }
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * sunGlow * (pow(s, 12.0) * 0.22 + pow(s, 900.0) * 1.5);
            float band = fogOn * (1.0 - smoothstep(0.0, 0.22, abs(y)));
            c = mix(c, fogColor, band * (y < 0.0 ? 1.0 : 0.85));
            finalColor = vec4(c, 1.0);
        }
        """;
}
