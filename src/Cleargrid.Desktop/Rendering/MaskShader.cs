namespace Cleargrid.Desktop.Rendering;

/// <summary>The fragment program that writes a mask's shape: only the sprite's mostly opaque pixels count as inside.</summary>
internal static class MaskShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < 0.5) discard;
            finalColor = texel;
        }
        """;
}
