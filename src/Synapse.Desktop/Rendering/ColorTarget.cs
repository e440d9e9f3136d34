using System.Runtime.InteropServices;
using Raylib_cs;

namespace Synapse.Desktop.Rendering;

/// <summary>Render textures for the game's own drawing, which never tests depth.</summary>
internal static partial class ColorTarget
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;

    /// <summary>
    /// A render texture with a colour buffer only: raylib's own adds a depth buffer as large again
    /// (8 MiB for the canvas), which 2D drawing never reads. Unloaded with <see cref="Raylib.UnloadRenderTexture"/>.
    /// </summary>
    public static RenderTexture2D Load(int width, int height) => Load(width, height, PixelFormat.UncompressedR8G8B8A8);

    /// <summary>
    /// A render texture of one byte a pixel, read as white whose alpha is that byte: drawn into in
    /// white with coverage blending, it keeps what a texture of four bytes would keep in its alpha,
    /// in a quarter of the memory.
    /// </summary>
    public static unsafe RenderTexture2D LoadMask(int width, int height)
    {
        var target = Load(width, height, PixelFormat.UncompressedGrayscale);
        // The window library reads a grey texture as (grey, grey, grey, 1); a mask is (1, 1, 1, grey).
        var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(target.Texture.Id);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
        return target;
    }

    private static unsafe RenderTexture2D Load(int width, int height, PixelFormat format)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, format, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Format = format, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void TexParameteriv(int target, int name, int* values);
}
