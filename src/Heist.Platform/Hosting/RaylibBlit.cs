using System.Runtime.InteropServices;
using Raylib_cs;

namespace Heist.Platform.Hosting;

/// <summary>
/// Raylib's framebuffer copy as the native library has it: the binding's <c>Rlgl.BlitFramebuffer</c> takes no
/// arguments, while the function copies a rectangle of the bound read framebuffer into one of the draw framebuffer.
/// </summary>
internal static partial class RaylibBlit
{
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    internal static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
