namespace Korvane.Rendering;

/// <summary>GLSL 330 sources: faces lit on the CPU (flat Lambert sun + hemispheric ambient) with exponential fog, per pixel on the ground and per corner elsewhere; the soft dot of particles; and the sky.</summary>
static class Shaders
{
    // The ground's pixels. Each face arrives lit (its colour worked out once per face on the
    // CPU and carried, flat, by its last corner), so nothing is interpolated across a triangle:
    // under a software rasteriser each interpolated value and each step of per-pixel lighting
    // costs every pixel. The fog takes the true distance to the eye, rebuilt from the pixel's
    // window position and depth: the ground's triangles span the view, so no corner would do.
    public const string LitFragment = """
        #version 330
        flat in vec3 litColor;
        flat in float fogged;
        out vec4 finalColor;
        uniform vec2 tanHalf;
        uniform vec2 pixelToNdc;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int fogMode;
        void main()
        {
            // The view ray through this pixel at unit depth; its length times the depth is the distance.
            vec2 ray = (gl_FragCoord.xy * pixelToNdc - 1.0) * tanHalf;
            float d = fogDensity * sqrt(1.0 + dot(ray, ray)) / gl_FragCoord.w;
            float f = exp(-(fogMode == 1 ? d * d : d));
            finalColor = vec4(mix(fogColor, litColor, mix(1.0, clamp(f, 0.0, 1.0), fogged)), 1.0);
        }
        """;

    // The face's lit colour rides in the normal slot; the colour's alpha is the lit flag
    // (unlit shapes keep their colour and take no fog).
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec3 litColor;
        flat out float fogged;
        void main()
        {
            litColor = vertexNormal;
            fogged = vertexColor.a < 0.75 ? 0.0 : 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shapes smaller than a ground cell take their fog per corner, interpolated: across a
    // triangle a few metres long the fog changes by a hair, and the pixel is left one mix.
    // Positions arrive in the world frame (the shapes are merged or moved on the CPU), so the
    // distance to the eye is exact at every corner. Only the ground keeps the per-pixel fog.
    public const string CornerFogVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform float fogDensity;
        uniform int fogMode;
        flat out vec3 litColor;
        out float fogKeep;
        void main()
        {
            litColor = vertexNormal;
            float d = fogDensity * distance(vertexPosition, eye);
            float f = clamp(exp(-(fogMode == 1 ? d * d : d)), 0.0, 1.0);
            fogKeep = vertexColor.a < 0.75 ? 1.0 : f;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CornerFogFragment = """
        #version 330
        flat in vec3 litColor;
        in float fogKeep;
        out vec4 finalColor;
        uniform vec3 fogColor;
        void main() { finalColor = vec4(mix(fogColor, litColor, fogKeep), 1.0); }
        """;

    // Particles, tracers and blob shadows: a round dot fading from its centre to its rim,
    // worked out from the quad's corners rather than read from a texture, which costs a
    // software rasteriser four reads and a blend at every pixel of what is often a stack of
    // overlapping glows.
    public const string SoftDotFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // The sky grid arrives in clip space on the far plane. Each corner works out its view ray
    // and the smooth part of the sky (gradient, wide sun glow, the horizon melting into the fog
    // colour); the fragment adds only the sharp sun disc, scaled by what the fog band leaves.
    const string SkyCommon = """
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
        uniform float rotation;
        vec3 gradient(float y)
        {
            return y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                            : mix(skyHorizon, skyGround, pow(clamp(-y, 0.0, 1.0), 0.35));
        }
        float fogBand(float y) { return fogOn * (1.0 - smoothstep(0.0, 0.22, abs(y))) * (y < 0.0 ? 1.0 : 0.85); }
        """;

    public const string SkyVertex = "#version 330\n" + SkyCommon + """
        in vec3 vertexPosition;
        out vec3 viewRay;
        out vec3 skyColor;
        out float sunKeep;
        void main()
        {
            vec2 ndc = vertexPosition.xy;
            viewRay = camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp;
            vec3 dir = normalize(viewRay);
            float s = max(dot(dir, -sunDir), 0.0);
            vec3 c = gradient(dir.y) + sunColor * sunGlow * pow(s, 12.0) * 0.22;
            float band = fogBand(dir.y);
            skyColor = mix(c, fogColor, band);
            sunKeep = 1.0 - band;
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = "#version 330\n" + SkyCommon + """
        in vec3 viewRay;
        in vec3 skyColor;
        in float sunKeep;
        out vec4 finalColor;
        void main()
        {
            float s = max(dot(normalize(viewRay), -sunDir), 0.0);
            finalColor = vec4(skyColor + sunColor * (sunGlow * 1.5 * sunKeep) * pow(s, 900.0), 1.0);
        }
        """;

    // While the sun's disc is out of view the gradient alone is left.
    public const string SkyPlainFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    // A panorama texture replaces the gradient; it needs its lookup per pixel.
    public const string SkyTextureFragment = "#version 330\n" + SkyCommon + """
        in vec3 viewRay;
        in vec3 skyColor;
        in float sunKeep;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main()
        {
            vec3 dir = normalize(viewRay);
            float az = atan(dir.x, -dir.z) + rotation;
            vec2 uv = vec2(fract(az / 6.2831853), 0.5 - asin(clamp(dir.y, -1.0, 1.0)) / 3.1415926);
            vec3 c = texture(texture0, uv).rgb;
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * sunGlow * (pow(s, 12.0) * 0.22 + pow(s, 900.0) * 1.5);
            finalColor = vec4(mix(c, fogColor, fogBand(dir.y)), 1.0);
        }
        """;
}
