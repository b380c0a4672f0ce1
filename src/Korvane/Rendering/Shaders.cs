namespace Korvane.Rendering;

/// <summary>GLSL 330 sources: flat Lambert sun + hemispheric ambient + exponential fog, and the sky.</summary>
static class Shaders
{
    // Lighting of every shape. The pixel's place in view space is worked out from its window
    // position and depth, so nothing but the colour is interpolated across a triangle (under a
    // software rasteriser each interpolated value costs every pixel); the face normal comes
    // from that place's screen-space derivatives, so every triangle is flat whatever its
    // transform. The fog uses the true distance to the eye, not the depth.
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec3 sunDirView;
        uniform vec3 upView;
        uniform vec2 tanHalf;
        uniform vec2 pixelToNdc;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int fogMode;
        void main()
        {
            vec3 base = fragColor.rgb;
            if (fragColor.a < 0.75) { finalColor = vec4(base, 1.0); return; }
            // The view ray through this pixel at unit depth, and the point on it.
            vec3 ray = vec3((gl_FragCoord.xy * pixelToNdc - 1.0) * tanHalf, -1.0);
            float depth = 1.0 / gl_FragCoord.w;
            vec3 p = ray * depth;
            vec3 cr = cross(dFdx(p), dFdy(p));
            float len2 = dot(cr, cr);
            float dist = depth * length(ray);
            // Sliver triangles give no usable derivative: treat them as facing the viewer (the
            // software rasteriser works out both arms of a per-pixel choice, so each is kept cheap).
            vec3 n = len2 > 1e-24 ? cr * inversesqrt(len2) : -p / max(dist, 1e-12);
            float lambert = max(dot(n, -sunDirView), 0.0);
            float hemi = 0.78 + 0.22 * dot(n, upView);
            vec3 c = base * (ambient * hemi + sunColor * lambert);
            float d = fogDensity * dist;
            float f = exp(-(fogMode == 1 ? d * d : d));
            finalColor = vec4(mix(fogColor, c, clamp(f, 0.0, 1.0)), 1.0);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
