namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// The fragment program for the material effects and sprite masks. It runs on raylib's default
/// vertex program, so it reads the same texture coordinate and vertex colour.
/// </summary>
internal static class EffectShaderSource
{
    public const int EffectNone = 0;
    public const int EffectRadialFill = 1;
    public const int EffectDissolve = 2;

    public const int MaskNone = 0;
    public const int MaskVisibleInside = 1;
    public const int MaskVisibleOutside = 2;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // Source rectangle in texture coordinates (min xy, size zw): effects work in the sprite's own 0..1 space.
        uniform vec4 uvRect;
        uniform int effect;
        uniform float progress;
        uniform float fadeAmount;
        uniform int maskMode;
        uniform sampler2D maskTexture;
        uniform vec2 targetSize;
        out vec4 finalColor;

        const float TAU = 6.28318530718;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 cell = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            float a = hash(cell);
            float b = hash(cell + vec2(1.0, 0.0));
            float c = hash(cell + vec2(0.0, 1.0));
            float d = hash(cell + vec2(1.0, 1.0));
            return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
        }

        float dissolveNoise(vec2 p)
        {
            float n = valueNoise(p * 6.0) * 0.55 + valueNoise(p * 13.0) * 0.3 + valueNoise(p * 29.0) * 0.15;
            return clamp(n, 0.0, 0.999);
        }

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 local = (fragTexCoord - uvRect.xy) / uvRect.zw;

            if (effect == 1)
            {
                // Clockwise from twelve o'clock; texture v grows downwards.
                vec2 p = local - vec2(0.5);
                float turn = atan(p.x, -p.y) / TAU;
                if (turn < 0.0) turn += 1.0;
                if (progress <= 0.0 || turn > progress) discard;
            }
            else if (effect == 2)
            {
                const float edge = 0.08;
                float threshold = fadeAmount * (1.0 + edge) - edge;
                float n = dissolveNoise(local);
                if (n >= threshold + edge) discard;
                if (n >= threshold)
                {
                    float glow = (n - threshold) / edge;
                    color.rgb = mix(color.rgb, vec3(1.0, 0.62, 0.2), glow);
                }
            }

            if (maskMode != 0)
            {
                float m = texture(maskTexture, gl_FragCoord.xy / targetSize).a;
                color.a *= maskMode == 1 ? m : 1.0 - m;
            }

            if (color.a <= 0.0) discard;
            finalColor = color;
        }
        """;
}
