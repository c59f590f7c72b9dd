/*
 * Holds the fragment program as text, with the numbers the C# side uses to steer it. EffectShader
 * compiles Fragment, looks its uniforms up by name, and turns effect and mask kinds into these
 * constants before each draw. The program multiplies texture, tint and vertex colour, works out
 * the mask cover, applies one effect, then scales alpha by the mask and drops pixels left with
 * none. It repeats the constants as plain literals, so a number changed here must change in the
 * text too.
 */
namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// The fragment program for the material effects and sprite masks. It runs on raylib's default
/// vertex program, so it reads the same texture coordinate and vertex colour.
/// </summary>
internal static class EffectShaderSource
{
    /// <summary>
    /// Matches no branch in the program, so the tinted texture passes through and only the mask can
    /// alter it.
    /// </summary>
    public const int EffectNone = 0;
    /// <summary>
    /// Progress is the share of a full turn that stays visible. At 0.25, a pixel up and to the
    /// right has turn 0.125 and is kept, while one straight left gets -0.25, wrapped to 0.75, and
    /// is discarded. Zero is tested separately, since pixels at exactly twelve o'clock have turn 0
    /// and would otherwise remain.
    /// </summary>
    public const int EffectRadialFill = 1;
    /// <summary>
    /// Here fadeAmount is how much remains: 1 shows the whole sprite, 0 nothing. At 0.5 the
    /// threshold is 0.5 * 1.08 - 0.08 = 0.46, so noise below 0.46 draws plainly, 0.46 up to 0.54
    /// glows, and the rest is discarded. Noise is capped at 0.999 so that nothing glows or vanishes
    /// at 1.
    /// </summary>
    public const int EffectDissolve = 2;
    /// <summary>
    /// Replaces the colour with white and keeps only the cover as alpha. With cutoff 0.5, alpha
    /// 0.55 and a change of 0.2 across the pixel, cover is 0.5 + 0.05 / 0.2 = 0.75. A cutoff of
    /// zero or less covers the whole quad, transparent texels included.
    /// </summary>
    public const int EffectMaskShape = 3;

    /// <summary>
    /// Skips maskAt altogether, so the other mask uniforms may hold values from an earlier draw.
    /// </summary>
    public const int MaskNone = 0;
    /// <summary>
    /// Alpha is multiplied by the mask cover: a cover of 0.25 leaves a quarter of it.
    /// </summary>
    public const int MaskVisibleInside = 1;
    /// <summary>
    /// Alpha is multiplied by what the mask leaves open: a cover of 0.25 keeps three quarters.
    /// </summary>
    public const int MaskVisibleOutside = 2;

    /// <summary>How many mask sprites the program reads directly; more acting at once go through the mask texture.</summary>
    public const int DirectMasks = 4;

    /// <summary>The mask count that tells the program to read the accumulated mask texture instead.</summary>
    public const int MaskFromTexture = -1;

    /// <summary>
    /// Effects use local coordinates, so they do not depend on where the sprite sits in its
    /// texture: with uvRect x 0.25 and width 0.125, coordinate 0.3125 becomes 0.5. Mask covers are
    /// summed and capped at 1, so 0.7 and 0.6 give 1. maskCover samples before testing whether the
    /// pixel is on the sprite, which keeps the derivatives behind fwidth defined. Each direct mask
    /// has its own numbered uniforms and one component of maskCutoff, so raising DirectMasks means
    /// extending this text as well.
    /// </summary>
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
        uniform float shapeCutoff;
        uniform int maskMode;
        uniform int maskCount;
        uniform sampler2D maskTexture;
        uniform vec2 targetSize;
        // Each mask sprite: its art, the rows taking a target pixel to the sprite's own 0..1 square, and where
        // that square lies in the art (min xy, size zw).
        uniform sampler2D maskArt0;
        uniform sampler2D maskArt1;
        uniform sampler2D maskArt2;
        uniform sampler2D maskArt3;
        uniform vec3 maskS0;
        uniform vec3 maskS1;
        uniform vec3 maskS2;
        uniform vec3 maskS3;
        uniform vec3 maskT0;
        uniform vec3 maskT1;
        uniform vec3 maskT2;
        uniform vec3 maskT3;
        uniform vec4 maskUv0;
        uniform vec4 maskUv1;
        uniform vec4 maskUv2;
        uniform vec4 maskUv3;
        uniform vec4 maskCutoff;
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

        // Texels below the cutoff are not part of a mask; where the cutoff's edge crosses a pixel, the pixel is
        // covered by how far past the edge it lies, so the edge does not step.
        float cutoffCover(float a, float cutoff)
        {
            if (cutoff <= 0.0) return 1.0;
            float width = fwidth(a);
            return width > 0.0 ? clamp(0.5 + (a - cutoff) / width, 0.0, 1.0) : (a >= cutoff ? 1.0 : 0.0);
        }

        // Off the mask sprite there is no mask.
        float maskCover(sampler2D art, vec3 s, vec3 t, vec4 uv, float cutoff)
        {
            vec3 p = vec3(gl_FragCoord.xy, 1.0);
            vec2 square = vec2(dot(s, p), dot(t, p));
            float cover = cutoffCover(texture(art, uv.xy + square * uv.zw).a, cutoff);
            bool onSprite = square.x >= 0.0 && square.y >= 0.0 && square.x <= 1.0 && square.y <= 1.0;
            return onSprite ? cover : 0.0;
        }

        float maskAt()
        {
            if (maskCount < 0) return texture(maskTexture, gl_FragCoord.xy / targetSize).a;
            // Shapes add up, as they do in the mask texture.
            float m = 0.0;
            if (maskCount > 0) m += maskCover(maskArt0, maskS0, maskT0, maskUv0, maskCutoff.x);
            if (maskCount > 1) m += maskCover(maskArt1, maskS1, maskT1, maskUv1, maskCutoff.y);
            if (maskCount > 2) m += maskCover(maskArt2, maskS2, maskT2, maskUv2, maskCutoff.z);
            if (maskCount > 3) m += maskCover(maskArt3, maskS3, maskT3, maskUv3, maskCutoff.w);
            return min(m, 1.0);
        }

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 local = (fragTexCoord - uvRect.xy) / uvRect.zw;
            // Read before any discard, while neighbouring pixels still give the mask's texture its derivatives.
            float m = maskMode != 0 ? maskAt() : 1.0;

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
            else if (effect == 3)
            {
                // A mask's shape drawn into the mask texture, cut as the directly read masks are.
                color = vec4(1.0, 1.0, 1.0, cutoffCover(color.a, shapeCutoff));
            }

            if (maskMode != 0)
                color.a *= maskMode == 1 ? m : 1.0 - m;

            if (color.a <= 0.0) discard;
            finalColor = color;
        }
        """;
}
