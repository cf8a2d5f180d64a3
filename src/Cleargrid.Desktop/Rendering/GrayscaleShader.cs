/*
 * Holds GLSL source that multiplies the texel by both tints, then blends its colour towards grey
 * and keeps its alpha.
 */
namespace Cleargrid.Desktop.Rendering;

/// <summary>The fragment program behind the material value "_GrayscaleAmount": 0 draws in colour, 1 in grey.</summary>
internal static class GrayscaleShader
{
    public const string AmountProperty = "_GrayscaleAmount";

    /// <summary>
    /// The weights sum to 1, so white stays white; pure red at amount 0.5 becomes about (0.65,
    /// 0.15, 0.15).
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(texel.rgb, vec3(grey), clamp(amount, 0.0, 1.0)), texel.a);
        }
        """;
}
