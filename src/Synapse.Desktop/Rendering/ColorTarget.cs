using Raylib_cs;

namespace Synapse.Desktop.Rendering;

/// <summary>Render textures for the game's own drawing, which never tests depth.</summary>
internal static class ColorTarget
{
    /// <summary>
    /// A render texture with a colour buffer only: raylib's own adds a depth buffer as large again
    /// (8 MiB for the canvas), which 2D drawing never reads. Unloaded with <see cref="Raylib.UnloadRenderTexture"/>.
    /// </summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }
}
